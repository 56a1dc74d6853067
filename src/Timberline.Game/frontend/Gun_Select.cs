/*
 * Runs the rifle shop, an immediate-mode screen that shows one rifle at a time from a catalogue
 * built out of the rifle table. The position `no` selects the entry, and both the arrow keys in
 * Update and the arrow buttons in OnGUI move it. Earnings, ownership and the equipped rifle live
 * in the preference store and are read again as the screen is drawn, so a purchase or a change of
 * rifle shows without further signalling. A purchase that costs too much raises `coinbox`, which
 * swaps the shop's controls for a notice until it is closed. Going back sets `leaving` and runs a
 * short routine that loads the menu scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Gui;
using Timberline.Core.Input;
using Timberline.Core.Platform;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Routines;
using Timberline.Core.Scenes;
using Timberline.Game.Content;
using Timberline.Game.Progress;
using Timberline.Game.Rifle;

namespace Timberline.Game.Frontend;

/// <summary>One rifle as the shop shows it (the stats are display texts).</summary>
public sealed record RifleEntry(RifleRow Rifle)
{
    public int No => Rifle.Number;
    public string Name => Rifle.Name;
    public string Zoom => Rifle.ZoomText;
    public string Power => Rifle.PowerText;
    public string Capacity => Rifle.CapacityText;
    public string Stability => Rifle.StabilityText;
    public int Price => Rifle.Price;
    /// <summary>
    /// Null for rifles numbered below the first buyable one; IsOwned then counts them as owned, and
    /// Buy ignores them.
    /// </summary>
    public string? OwnedKey => No >= ProgressKeys.FirstBuyableRifle ? ProgressKeys.OwnedRifle(No) : null;
    public string PriceLabel => " $ " + Price.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Reads the store on each call, so the buy button gives way to the equip button once a
    /// purchase is written.
    /// </summary>
    public bool IsOwned => OwnedKey is null || PrefStore.GetInt(OwnedKey) == 1;
}

/// <summary>The rifle shop: step through the seven rifles, buy with cash, equip an owned one.</summary>
public sealed class Gun_Select : Component
{
    /// <summary>
    /// Kept in table order and indexed by position: `no` 1 shows entry 0.
    /// </summary>
    public static readonly IReadOnlyList<RifleEntry> Catalogue = RifleTable.Rows.Select(r => new RifleEntry(r)).ToArray();

    public float originalWidth = 1366f, originalHeight = 768f;
    public Vector3 scalegui;
    public SceneNode? Gun1, Gun2, Gun3, Gun4, Gun5, Gun6, Gun7, Gun8;
    public GuiStyle? nextbtn, previousbtn, backbtn, cashstyle, lblstyle, Descriptionstyle, DescriptionTextstyle;
    public GuiStyle? equipStyle, equipedStyle, buyStyle1, priceStyle, closestyle;
    public Texture2D? labelBG, DescriptionBG, inappbox;
    /// <summary>
    /// One-based position in the catalogue; the stepping code stops it at 1 and 7.
    /// </summary>
    public int no = 1;
    /// <summary>
    /// Copy of the stored earnings, refreshed at the start of each OnGUI pass; Buy tests the price
    /// against this copy.
    /// </summary>
    public int cash;
    public int money;
    /// <summary>
    /// True while the "not enough cash" notice is open; the shop's own buttons are then not drawn
    /// and the arrow keys do nothing.
    /// </summary>
    public bool coinbox;
    public SoundClip? weaponEquipSound, buttonSound;
    public SoundSource? mmsound;

    /// <summary>
    /// Set once the way back has begun, so a second Escape or button press cannot start another
    /// routine.
    /// </summary>
    private bool leaving;

    /// <summary>
    /// Fills only what is still null, so looks and sounds set beforehand are kept.
    /// </summary>
    protected override void Awake()
    {
        nextbtn ??= GameStyles.Get("arrow_right");
        previousbtn ??= GameStyles.Get("arrow_left");
        backbtn ??= GameStyles.Get("back");
        cashstyle ??= GameStyles.Get("cash");
        lblstyle ??= GameStyles.Get("gun_title");
        Descriptionstyle ??= GameStyles.Get("desc_heading");
        DescriptionTextstyle ??= GameStyles.Get("desc_text");
        equipStyle ??= GameStyles.Get("equip");
        equipedStyle ??= GameStyles.Get("equipped");
        buyStyle1 ??= GameStyles.Get("buy");
        priceStyle ??= GameStyles.Get("price");
        closestyle ??= GameStyles.Get("close");
        labelBG ??= GamePictures.Get("title_bg");
        DescriptionBG ??= GamePictures.Get("description");
        inappbox ??= GamePictures.Get("notice");
        weaponEquipSound ??= GameSounds.Get("equip");
        buttonSound ??= GameSounds.Get("click");
    }

    protected override void Start()
    {
        // A stored 0 matches no rifle number, so rifle 1 is equipped in its place.
        if (PrefStore.GetInt(ProgressKeys.Gun) == 0) PrefStore.SetInt(ProgressKeys.Gun, 1);
        no = 1;
        coinbox = false;
        if (mmsound is not null) mmsound.Volume = PrefStore.GetInt(ProgressKeys.SoundFx) == 1 ? 1f : 0f;
    }

    private void Click(SoundClip? clip)
    {
        if (PrefStore.GetInt(ProgressKeys.SoundFx) == 1) FrontSound.PlayOnce(Node, clip);
    }

    protected override void Update()
    {
        // Keys are dead while the scene change is pending. The chain below handles at most one key
        // per frame, with Escape first.
        if (leaving) return;
        // Desktop habits: Escape closes the notice or goes back; the arrow keys step.
        if (GameInput.GetKeyDown(Key.Escape)) { if (coinbox) CloseNotice(); else Back(); }
        else if (!coinbox && GameInput.GetKeyDown(Key.Right) && no != 7) { Click(buttonSound); no += 1; }
        else if (!coinbox && GameInput.GetKeyDown(Key.Left) && no != 1) { Click(buttonSound); no -= 1; }
    }

    protected override void OnGUI()
    {
        cash = PrefStore.GetInt(ProgressKeys.Earnings);
        float ow = originalWidth, oh = originalHeight;
        // From here on coordinates are in the reference size, 1366 x 768 by default; the matrix is
        // reset at the end so the scale does not leak into later drawing.
        scalegui = Gui.ApplyScale(ow, oh);

        Gui.Label(new ScreenRect(ow - 270, 45, 120, 36), "CASH", GameStyles.Get("cash_label_text"));
        Gui.Label(new ScreenRect(ow - 140, 45, 120, 36), cash.ToString(CultureInfo.InvariantCulture), cashstyle);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 250, oh / 2 - 240, 500, 100), labelBG);
        Gui.DrawTexture(new ScreenRect(ow / 2 - 550, oh / 2 - 60, 400, 250), DescriptionBG);
        Gui.Label(new ScreenRect(ow / 2 - 520, oh / 2 - 20, 150, 40), "Zoom : ", Descriptionstyle);
        Gui.Label(new ScreenRect(ow / 2 - 520, oh / 2 + 20, 150, 40), "Power : ", Descriptionstyle);
        Gui.Label(new ScreenRect(ow / 2 - 520, oh / 2 + 60, 150, 40), "Capacity : ", Descriptionstyle);
        Gui.Label(new ScreenRect(ow / 2 - 520, oh / 2 + 100, 150, 40), "Stability : ", Descriptionstyle);

        if (!coinbox)
        {
            // A press changes `no` before the details below are drawn, so the same pass already
            // shows the new rifle.
            if (no != 1 && Gui.Button(new ScreenRect(25, oh / 2, 53, 71), "", previousbtn)) { Click(buttonSound); no -= 1; }
            if (no != 7 && Gui.Button(new ScreenRect(ow - 80, oh / 2, 53, 71), "", nextbtn)) { Click(buttonSound); no += 1; }

            if (no >= 1 && no <= Catalogue.Count)
            {
                var k = Catalogue[no - 1];
                Gui.Label(new ScreenRect(ow / 2 - 230, oh / 2 - 220, 460, 64), k.Name, lblstyle);
                Gui.Label(new ScreenRect(ow / 2 - 330, oh / 2 - 20, 160, 40), k.Zoom, DescriptionTextstyle);
                Gui.Label(new ScreenRect(ow / 2 - 330, oh / 2 + 20, 160, 40), k.Power, DescriptionTextstyle);
                Gui.Label(new ScreenRect(ow / 2 - 330, oh / 2 + 60, 160, 40), k.Capacity, DescriptionTextstyle);
                Gui.Label(new ScreenRect(ow / 2 - 330, oh / 2 + 100, 160, 40), k.Stability, DescriptionTextstyle);
                ShowModel(k.No);

                if (!k.IsOwned)
                {
                    Gui.Label(new ScreenRect(ow / 2 - 100, oh - 200, 192, 68), k.PriceLabel, priceStyle);
                    if (Gui.Button(new ScreenRect(ow - 210, oh - 80, 180, 60), "", buyStyle1)) Buy(k);
                }
                else if (PrefStore.GetInt(ProgressKeys.Gun) != k.No)
                {
                    if (Gui.Button(new ScreenRect(ow / 2 - 100, oh - 200, 192, 68), "", equipStyle))
                    {
                        PrefStore.SetInt(ProgressKeys.Gun, k.No);
                        Click(weaponEquipSound);
                    }
                }
                else Gui.Button(new ScreenRect(ow / 2 - 100, oh - 200, 192, 68), "", equipedStyle);
            }

            if (Gui.Button(new ScreenRect(10, oh - 80, 220, 70), "", backbtn)) Back();
        }
        else
        {
            Gui.DrawTexture(new ScreenRect(0, 0, ow, oh), GamePictures.Get("dimmer"));
            Gui.DrawTexture(new ScreenRect(ow / 2 - 300, oh / 2 - 162, 550, 370), inappbox);
            Gui.Label(new ScreenRect(ow / 2 - 270, oh / 2 - 120, 490, 200), "Not enough cash.\nWin more hunts to earn it.", GameStyles.Get("notice_text"));
            if (Gui.Button(new ScreenRect(ow / 2 - 50, oh / 2 + 110, 100, 80), "", closestyle)) CloseNotice();
        }
        Gui.Matrix = Matrix3x2.Identity;
    }

    private void ShowModel(int k)
    {
        var models = new[] { Gun1, Gun2, Gun3, Gun4, Gun5, Gun6, Gun7, Gun8 };
        // Switches one model on and the rest off: k = 3 activates Gun3 at index 2. The k <= 7 test
        // keeps Gun8 off for any k, and unset models are skipped.
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(i + 1 == k && k <= 7);
    }

    /// <summary>Buys with enough cash; otherwise opens the notice. Buying does not equip.</summary>
    public void Buy(RifleEntry k)
    {
        Click(buttonSound);
        if (k.OwnedKey is null) return;
        // Exact cash is enough: 500 against a price of 500 leaves 0, while 499 opens the notice
        // and writes nothing.
        if (cash >= k.Price)
        {
            money = cash - k.Price;
            // The cash and the rifle together: a purchase is never paid for without the rifle.
            PrefStore.Batch(() =>
            {
                PrefStore.SetInt(ProgressKeys.Earnings, money);
                PrefStore.SetInt(k.OwnedKey, 1);
            });
        }
        else coinbox = true;
    }

    private void CloseNotice()
    {
        Click(buttonSound);
        coinbox = false;
    }

    private void Back()
    {
        if (leaving) return;
        // Set before the routine starts, since the routine waits and Back could be called again
        // meanwhile.
        leaving = true;
        FrontAds.ShowInterstialAd();
        StartRoutine(BackRoutine());
    }

    private IEnumerator BackRoutine()
    {
        Click(buttonSound);
        // Leaves the click time to be heard before the scene is replaced.
        yield return new WaitSeconds(0.4f);
        PlatformServices.Current.ShowBusy(BusyStyle.Small);
        // A false result clears the flag, so the player can try to go back again.
        leaving = SceneManager.LoadScene("Newmenu");
    }
}
