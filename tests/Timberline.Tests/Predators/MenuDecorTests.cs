/*
 * Checks the menu birds: the duck must circle its points without leaving the height it was given,
 * and the eagle must not move. The scene is stepped frame by frame so that the height is verified
 * on each one.
 */
using System.Numerics;
using Timberline.Game.Animals;
using Timberline.Tests.Animals;
using Timberline.Tests.Support;

namespace Timberline.Tests.Predators;

public class MenuDecorTests
{
    [Fact]
    public void MenuDuckFliesItsTriangleAtItsOwnHeightAndTheEagleStaysPut()
    {
        MenuDuck? duck = null;
        MenuEagle? eagle = null;
        using var host = PreyFixture.Host((s, _, _) =>
        {
            // The points are built for height 9, while the duck is put at 3, so any pull toward
            // their height would show.
            var root = MenuDecor.AddBirds(s, new Vector3(0, 0, 0), radius: 6f, height: 9f);
            duck = root.GetComponentInChildren<MenuDuck>();
            eagle = root.GetComponentInChildren<MenuEagle>();
            // Placed below its points: it must never climb to them.
            duck!.Node.Position = duck.Node.Position with { Y = 3f };
            duck.Speed = 12f;
        });
        var eagleAt = eagle!.Node.Position;
        var seen = new List<int>();
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            Assert.Equal(3f, duck!.Node.Position.Y, 3);
            // Records path only when it changes, which turns hundreds of frames into the order of
            // visits.
            if (seen.Count == 0 || seen[^1] != duck.path) seen.Add(duck.path);
        }
        // Point 3 first, then 1, 2, 3 and round again.
        Assert.True(seen.Count >= 4, string.Join(",", seen));
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen.Take(4));
        Assert.Equal(eagleAt, eagle.Node.Position);
        Assert.Equal(1f, eagle.number);
    }
}
