using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Rifle;

/// <summary>The rifle holder: activates the rifle chosen in the shop and passes every fire, zoom and reload request to it.</summary>
public sealed class GunHanddle : Component
{
    /// <summary>Element i is the model of rifle number i + 1 in the shop's order.</summary>
    public Gun[] Guns = Array.Empty<Gun>();
    public int GunIndex;
    public Gun? CurrentGun;

    protected override void Start()
    {
        int v = PrefStore.GetInt(ProgressKeys.Gun);
        if (v < 1 || v > 8 || v > Guns.Length) return;
        foreach (var g in Guns) g?.SetActive(false);
        GunIndex = v - 1;
        CurrentGun = Guns[v - 1];
        CurrentGun?.SetActive(true);
    }

    public void Shoot() => CurrentGun?.Shoot();

    public void Zoom() { if (CurrentGun is not null) CurrentGun.Zooming = !CurrentGun.Zooming; }

    public void ZoomAdjust(int delta) => CurrentGun?.ZoomDelta(delta);

    public void Reload() { if (CurrentGun is not null && CurrentGun.gunState == Gun.StateReady) CurrentGun.gunState = Gun.StateReloadPending; }

    public void HoldBreath(int noiseMult)
    {
        if (CurrentGun?.FPSmotor is { } view) view.breathHolderValtarget = noiseMult;
    }

    public void SwitchGun(int index)
    {
        foreach (var g in Guns) g?.SetActive(false);
        if (Guns.Length == 0 || index < 0 || index >= Guns.Length) return;
        GunIndex = index;
        CurrentGun = Guns[index];
        CurrentGun?.SetActive(true);
    }

    public void SwitchGun() => SwitchGun(GunIndex + 1 >= Guns.Length ? 0 : GunIndex + 1);

    public void Hide(SceneNode node, bool hide) { }
}
