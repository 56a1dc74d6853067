/*
 * Drives screens through a headless host with key presses and reads the outcome from static state:
 * the focused button index, the stored preferences and the active scene name. Each test swaps in a
 * new in-memory preference store before the host is built, then loads a scene and runs three
 * frames before the first key.
 */
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game;

namespace Timberline.Tests.Frontend;

/// <summary>The picture-button screens answer the keyboard too: the focus reaches their controls and Enter presses them.</summary>
public class KeyboardMenuTests
{
    [Fact]
    public void TheConsentGateIsAgreedByKeyboardAlone()
    {
        PrefStore.Use(new MemoryPrefBackend());
        using var host = new HeadlessHost(GameSetup.Install());
        host.Load("Startup");
        host.Run(3);
        host.PressKey(Key.Down);      // the focus shows on the gate's first control, AGREE
        Assert.Equal(0, Timberline.Core.Gui.Gui.FocusedButton);
        Assert.Equal(0, PrefStore.GetInt("LoginUser"));
        host.PressKey(Key.Enter);
        Assert.Equal(1, PrefStore.GetInt("LoginUser"));
    }

    [Fact]
    public void ANewScreenStartsWithoutTheLastScreensFocus()
    {
        PrefStore.Use(new MemoryPrefBackend());
        using var host = new HeadlessHost(GameSetup.Install());
        Game.Controls.ControlsPage.ReturnTo = "Newmenu";
        host.Load("Controls");
        host.Run(3);
        // Six presses move the focus off its unset value, so an index carried into the next screen
        // would show up as something other than -1.
        for (int i = 0; i < 6; i++) host.PressKey(Key.Down);
        host.PressKey(Key.Escape);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Newmenu", 10));
        host.Run(2);
        Assert.Equal(-1, Timberline.Core.Gui.Gui.FocusedButton);
        host.PressKey(Key.Enter);      // nothing is focused, so nothing opens
        Assert.False(host.Scene!.FindIncludingInactive("SettingsPanel")!.ActiveSelf);
        // Landing on 0 shows that the count starts afresh here.
        host.PressKey(Key.Down);
        Assert.Equal(0, Timberline.Core.Gui.Gui.FocusedButton);
    }
}
