using System.Numerics;
using Timberline.Core.Animation;
using Timberline.Core.Mathematics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Content;

namespace Timberline.Game.Animals;

/// <summary>A duck flying a fixed triangle for a menu's background; it cannot be hit and counts nothing.</summary>
public sealed class MenuDuck : Component
{
    public SceneNode? Myself;
    public float Speed = 3f;
    public Vector3 targetPosition;
    public SceneNode? player;
    public SceneNode? point1, point2, point3;
    public int path;

    protected override void Start()
    {
        Myself = Node;
        path = 0;
        Node.GetComponent<ClipPlayer>()?.CrossFade("fly", 0.1f);
        if (point3 is not null) targetPosition = point3.Position;
    }

    protected override void Update()
    {
        Node.GetComponent<ClipPlayer>()?.CrossFade("fly", 0.1f);
        if (At(targetPosition) && path == 0 && point1 is not null) { path = 1; targetPosition = point1.Position; }
        if (At(targetPosition) && path == 1 && point2 is not null) { path = 2; targetPosition = point2.Position; }
        if (At(targetPosition) && path == 2 && point3 is not null) { path = 0; targetPosition = point3.Position; }
        var pos = Node.Position;
        // The duck keeps the height it was placed at.
        targetPosition.Y = pos.Y;
        var d = targetPosition - pos;
        if (d.LengthSquared() > 1e-10f) Node.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        Node.Position = MathX.MoveTowards(pos, targetPosition, Speed * GameTime.DeltaTime);
    }

    private bool At(Vector3 p) => (Node.Position - p).LengthSquared() < 1e-10f;
}

/// <summary>An eagle for a menu's background: it takes hold of its node and leaves the model to its own clip.</summary>
public sealed class MenuEagle : Component
{
    public float distance;
    public SceneNode? Myself;
    public float moveSpeed = 6f;
    public float rotationSpeed = 3f;
    public SceneNode? point1, point2, point3;
    public float number;

    protected override void Start()
    {
        number = 1;
        Myself = Node;
    }
}

/// <summary>
/// Puts the background birds into a menu scene: ducks circling triangles above <paramref name="centre"/>
/// and, if asked, an eagle perched on the rim. Call it from the menu scene's builder.
/// </summary>
public static class MenuDecor
{
    public static SceneNode AddBirds(Scene scene, Vector3 centre, float radius = 12f, float height = 9f, int ducks = 2, bool eagle = true)
    {
        var root = scene.CreateNode("MenuBirds");
        for (int i = 0; i < ducks; i++)
        {
            float turn = i * 60f;
            var pts = new SceneNode[3];
            for (int k = 0; k < 3; k++)
            {
                float a = (turn + k * 120f) * MathX.Deg2Rad;
                pts[k] = scene.CreateNode($"MenuDuck{i + 1}_point{k + 1}", root);
                pts[k].Position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
            }
            var duck = scene.Instantiate(AnimalModels.Create(Species.Duck), pts[0].Position + new Vector3(0, i * 1.5f, 0), Quaternion.Identity, root);
            duck.Name = "MenuDuck" + (i + 1);
            duck.LocalScale = new Vector3(2.2f);
            duck.AddComponent<MenuDuck>(d => { d.point1 = pts[0]; d.point2 = pts[1]; d.point3 = pts[2]; d.Speed = 3f + i; });
        }
        if (!eagle) return root;
        var perched = scene.Instantiate(AnimalModels.Create(Species.Eagle), centre + new Vector3(radius * 0.8f, 0.2f, radius * 0.9f), MathX.Euler(0, 200, 0), root);
        perched.Name = "MenuEagle";
        perched.AddComponent<MenuEagle>();
        return root;
    }
}
