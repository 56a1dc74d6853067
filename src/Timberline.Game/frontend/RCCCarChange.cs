/*
 * Runs a carousel of models: an index into a list of nodes says which one is current, Next and
 * Pervious move it round in a ring, and Update glides the camera towards that model. Awake
 * restores the index from the SelectedAnimal key, and SelectMethod writes it back before loading
 * "LevelSelection". BuyMethod pays from the Coin key for the current item, and Escape or
 * BackMethod returns to "Newmenu".
 */
using System.Globalization;
using System.Numerics;
using Timberline.Core.Audio;
using Timberline.Core.Diagnostics;
using Timberline.Core.Hosting;
using Timberline.Core.Input;
using Timberline.Core.Mathematics;
using Timberline.Core.Prefs;
using Timberline.Core.Render;
using Timberline.Core.Scenes;
using Timberline.Core.Time;
using Timberline.Game.Progress;

namespace Timberline.Game.Frontend;

/// <summary>The carousel chooser: steps through a row of models with the camera following; Select picks the animal.</summary>
[DumpStatics]
public sealed class RCCCarChange : Component
{
    public static RCCCarChange? instence;

    public List<SceneNode> vehicles = new();
    public SceneNode? Lock, Buy, Select;
    public SceneNode? insuffcent, Congrats, Loading;
    public List<int> TruckPrice = new();
    public SoundSource? BGMusic;
    public List<SceneNode> objects = new();
    public int activeObjectIdx;
    public SceneNode? mainCamera;
    public bool selectScreen = true;
    public Vector3 cameraOffset = new(20, -70, 0);

    protected override void Awake()
    {
        // The first chooser to wake holds the static reference; OnDestroy clears it only if it is
        // the holder, so a later copy going away leaves it intact.
        if (instence is null) instence = this;
        // A rifle number of 0 counts as none chosen, so 1 is stored.
        if (PrefStore.GetInt(ProgressKeys.Gun) == 0) PrefStore.SetInt(ProgressKeys.Gun, 1);
        if (BGMusic is not null) BGMusic.Volume = PrefStore.GetInt(ProgressKeys.SoundFx) == 1 ? 1f : 0f;
        activeObjectIdx = PrefStore.GetInt(ProgressKeys.SelectedAnimal);
        // A separate list: adding to or removing from vehicles later does not change what the
        // carousel steps through.
        objects = new List<SceneNode>(vehicles);
        PrefStore.SetInt(ProgressKeys.CarouselItem(0), 1);
    }

    protected override void Start() => GameTime.TimeScale = 1f;

    protected override void OnDestroy() { if (instence == this) instence = null; }

    /// <summary>
    /// Null when the index lies outside the list, as with an empty list; Update then leaves the
    /// camera where it is.
    /// </summary>
    private SceneNode? Current => activeObjectIdx >= 0 && activeObjectIdx < objects.Count ? objects[activeObjectIdx] : null;

    protected override void Update()
    {
        // Escape is the desktop's Back key.
        if (GameInput.GetKeyDown(Key.Escape)) { BackMethod(); return; }
        if (!selectScreen || mainCamera is null || Current is not { } model) return;
        var goal = model.Position + new Vector3(5.6f, 2.0f, 0f);
        // Covers a share of the remaining distance each frame, so the camera slows as it nears the
        // model. At 0.02 seconds a frame the share is 0.1; from 0.2 seconds on the clamp holds it
        // at 1, so a long frame lands on the goal instead of passing it.
        mainCamera.Position = Vector3.Lerp(mainCamera.Position, goal, Math.Clamp(5f * GameTime.DeltaTime, 0f, 1f));
        mainCamera.Rotation = MathX.Euler(cameraOffset);
        if (GetComponent<ViewCamera>() is { } cam) cam.FieldOfView = 55f;
    }

    public void Next()
    {
        if (objects.Count == 0) return;
        // Wraps at the end: with four models, index 3 goes to 0.
        activeObjectIdx = activeObjectIdx + 1 >= objects.Count ? 0 : activeObjectIdx + 1;
        Select?.SetActive(true);
    }

    public void Pervious()
    {
        if (objects.Count == 0) return;
        // Wraps at the start: with four models, index 0 goes to 3. The empty check above keeps
        // this from giving -1.
        activeObjectIdx = activeObjectIdx - 1 < 0 ? objects.Count - 1 : activeObjectIdx - 1;
        Select?.SetActive(true);
    }

    public void BuyMethod()
    {
        // An item without a listed price costs nothing.
        int price = activeObjectIdx >= 0 && activeObjectIdx < TruckPrice.Count ? TruckPrice[activeObjectIdx] : 0;
        int coin = PrefStore.GetInt(ProgressKeys.Coin);
        // Having exactly the price is enough: 500 coins buy an item at 500 and leave 0.
        if (coin < price)
        {
            insuffcent?.SetActive(true);
            FrontAds.ShowInterstitialAd();
            return;
        }
        // The payment and the ownership mark go into one batch, so they are written together. The
        // mark's key is the item's index as plain text, such as "2", in the invariant culture so
        // that it does not vary with the system's language.
        PrefStore.Batch(() =>
        {
            PrefStore.SetInt(ProgressKeys.Coin, coin - price);
            PrefStore.SetInt(activeObjectIdx.ToString(CultureInfo.InvariantCulture), 1);
        });
        Select?.SetActive(true);
        Buy?.SetActive(false);
        Lock?.SetActive(false);
        Congrats?.SetActive(true);
    }

    public void Ok(SceneNode Penal)
    {
        FrontAds.ShowInterstialAd();
        Penal?.SetActive(false);
    }

    public void SelectMethod()
    {
        FrontAds.ShowInterstialAd();
        // Stored before the load, since the index lives only in this component; Awake reads it
        // back when the chooser is next opened.
        PrefStore.SetInt(ProgressKeys.SelectedAnimal, activeObjectIdx);
        Log.Line("SelectedAnimal" + activeObjectIdx.ToString(CultureInfo.InvariantCulture));
        Loading?.SetActive(true);
        SceneManager.LoadScene("LevelSelection");
    }

    public void BackMethod()
    {
        FrontAds.ShowInterstitialAd();
        SceneManager.LoadScene("Newmenu");
    }

    public void AddCoin() { }
    public void FreeCoin() { }
}
