/*
 * Loads the Sandbox scene from the game's catalog without a window and runs it for ten frames.
 */
using Timberline.Core.Hosting;
using Timberline.Game.Scenes;

namespace Timberline.Tests;

public class SmokeTests
{
    [Fact]
    public void SandboxRunsHeadless()
    {
        using var host = new HeadlessHost(GameScenes.CreateCatalog());
        host.Load("Sandbox");
        host.Run(10);
        Assert.Equal("Sandbox", host.Scene!.Name);
    }
}
