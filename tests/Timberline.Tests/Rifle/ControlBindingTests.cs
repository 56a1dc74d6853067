using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;
using Timberline.Game.Controls;
using Timberline.Game.Progress;

namespace Timberline.Tests.Rifle;

/// <summary>Rebinding the hunt's actions: stored, conflicts and reserved keys refused, defaults restorable, used in the hunt.</summary>
public class ControlBindingTests
{
    public ControlBindingTests() => PrefStore.Use(new MemoryPrefBackend());

    [Fact]
    public void BindingsAreStoredConflictsRefusedAndDefaultsRestored()
    {
        Assert.Equal(Key.Space, ControlBindings.KeyOf(ControlAction.Fire));
        Assert.Null(ControlBindings.TryBindKey(ControlAction.Fire, Key.K));
        Assert.Equal((int)Key.K, PrefStore.GetInt(ProgressKeys.BindKeyFire));
        Assert.Equal(Key.K, ControlBindings.KeyOf(ControlAction.Fire));

        Assert.Equal("Z is already used by Scope on / off", ControlBindings.TryBindKey(ControlAction.Fire, Key.Z));
        Assert.Equal("Escape cannot be bound", ControlBindings.TryBindKey(ControlAction.Fire, Key.Escape));
        Assert.Equal(Key.K, ControlBindings.KeyOf(ControlAction.Fire));
        Assert.Equal("LT is already used by Scope on / off", ControlBindings.TryBindPad(ControlAction.Fire, PadButton.LeftTrigger));
        Assert.Null(ControlBindings.TryBindPad(ControlAction.BulletCamera, PadButton.Back));
        // Rebinding an action to what it already has is no conflict; none clears it.
        Assert.Null(ControlBindings.TryBindKey(ControlAction.Fire, Key.K));
        Assert.Null(ControlBindings.TryBindKey(ControlAction.Reload, Key.None));
        Assert.Equal(Key.None, ControlBindings.KeyOf(ControlAction.Reload));

        ControlBindings.ResetToDefaults();
        foreach (var b in ControlBindings.All)
        {
            Assert.Equal(b.DefaultKey, ControlBindings.KeyOf(b.Action));
            Assert.Equal(b.DefaultPad, ControlBindings.PadOf(b.Action));
        }
        // No two defaults share a key or a button.
        Assert.Equal(ControlBindings.All.Count, ControlBindings.All.Select(b => b.DefaultKey).Distinct().Count());
        Assert.Equal(ControlBindings.All.Count(b => b.DefaultPad != PadButton.None), ControlBindings.All.Where(b => b.DefaultPad != PadButton.None).Select(b => b.DefaultPad).Distinct().Count());
    }

    [Fact]
    public void ABoundKeyFiresAndTheOldOneNoLongerDoes()
    {
        foreach (var (key, shots) in new[] { ("Space", 0), ("K", 1) })
        {
            using var r = new RangeHost(script: InputScript.Parse($"30 hold {key}\n34 release {key}"));
            ControlBindings.TryBindKey(ControlAction.Fire, Key.K);
            r.Host.Run(60);
            Assert.Equal(shots, r.Shots(1));
        }
    }

    /// <summary>Opened from the main menu's settings, the page goes back to the main menu, wherever it was opened from before.</summary>
    [Fact]
    public void TheSettingsControlsButtonComesBackToTheMenu()
    {
        using var host = new HeadlessHost(GameSetup.Install());
        ControlsPage.ReturnTo = "Sandbox";
        host.Load("Newmenu");
        host.Run(3);
        host.Tap(Timberline.Game.Scenes.NewmenuScene.SettingRect.X + 45, Timberline.Game.Scenes.NewmenuScene.SettingRect.Y + 45);
        host.Run(3);
        var r = Timberline.Game.Frontend.SettingsScreen.ControlsRect;
        host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene?.Name == ControlsPage.SceneName, 30), $"in {SceneManager.ActiveScene?.Name}");
        host.Run(3);
        host.PressKey(Key.Escape);
        host.Run(2);
        Assert.Equal("Newmenu", SceneManager.ActiveScene?.Name);
    }

    [Fact]
    public void ThePageBindsByKeyboardAloneAndGoesBack()
    {
        using var host = new HeadlessHost(GameSetup.Install());
        // The page's way back is a static: put it back, or a later test's Back lands in the sandbox.
        string before = ControlsPage.ReturnTo;
        using var restore = new Restore(() => ControlsPage.ReturnTo = before);
        ControlsPage.ReturnTo = "Sandbox";
        host.Load(ControlsPage.SceneName);
        host.Run(3);
        var page = host.Scene!.FindObjectOfType<ControlsPage>()!;
        host.PressKey(Key.Down);       // the focus shows on the first entry: Fire's key
        host.PressKey(Key.Enter);
        Assert.Equal((ControlAction.Fire, false), page.Listening);
        host.PressKey(Key.Z);          // Scope has it: refused, still Space
        Assert.Equal("Z is already used by Scope on / off", page.Message);
        Assert.Equal(Key.Space, ControlBindings.KeyOf(ControlAction.Fire));
        host.PressKey(Key.Enter);
        host.PressKey(Key.K);
        Assert.Equal(Key.K, ControlBindings.KeyOf(ControlAction.Fire));
        Assert.Null(page.Listening);
        host.PressKey(Key.Escape);
        host.Run(2);
        Assert.Equal("Sandbox", SceneManager.ActiveScene?.Name);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
