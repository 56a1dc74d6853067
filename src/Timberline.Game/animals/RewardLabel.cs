using Timberline.Core.Gui;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Content;

namespace Timberline.Game.Animals;

/// <summary>The reward text shown at a stag kill: holds, fades out, then removes its copy.</summary>
public sealed class RewardLabel : Component
{
    public float holdSeconds = 1.5f;
    public float fadeSeconds = 1.5f;
    private float shownAt = -1f;

    protected override void Start()
    {
        // Unscaled time: the label must go even while the action camera slows the game down.
        shownAt = GameTime.UnscaledTime;
    }

    protected override void Update()
    {
        if (shownAt < 0) return;
        var text = GetComponent<ScreenText>();
        if (text is null) { Destroy(Node); return; }
        float t = GameTime.UnscaledTime - shownAt - holdSeconds;
        float a = t <= 0 ? 1f : Math.Clamp(1f - t / fadeSeconds, 0f, 1f);
        text.Color = text.Color.WithAlpha(a);
        if (t >= fadeSeconds) Destroy(Node);
    }

    /// <summary>The template a stag copies at a kill (a node that is in no scene).</summary>
    public static SceneNode CreateTemplate()
    {
        var node = new SceneNode("RewardLabel");
        node.AddComponent<ScreenText>(t =>
        {
            t.ReferenceWidth = 1024; t.ReferenceHeight = 768;
            t.Rect = new ScreenRect(362, 250, 300, 90);
            t.Style = GameStyles.Get("RewardLabel");
            t.Color = Color.White;
            t.Order = 50;
        });
        node.AddComponent<RewardLabel>();
        return node;
    }
}
