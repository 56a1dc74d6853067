using Timberline.Core.Audio;
using Timberline.Core.Prefs;
using Timberline.Core.Scenes;
using Timberline.Game.Progress;

namespace Timberline.Game.Level;

/// <summary>Entering the level choice: shows the chosen animal's board and clears every career flag.</summary>
public sealed class LevelsChoice : Component
{
    public SceneNode? staglevel, rabbitlevel, wolflevel, boarlevel, eaglelevel, ducklevel;

    /// <summary>The 48 career level flags, stag 1-8, rabbit 1-8, wolf 1-8, boar 1-8, eagle 1-8, duck 1-8.</summary>
    public static IEnumerable<string> CareerFlags() => ProgressKeys.CareerFlags;

    protected override void Start()
    {
        var sound = GetComponent<SoundSource>();
        if (sound is not null) sound.Volume = PrefStore.GetInt(ProgressKeys.SoundFx) == 1 ? 1f : 0f;

        var boards = new[] { staglevel, rabbitlevel, wolflevel, boarlevel, eaglelevel, ducklevel };
        int chosen = PrefStore.GetInt(ProgressKeys.SelectedAnimal);
        if (chosen >= 0 && chosen < boards.Length)
            for (int i = 0; i < boards.Length; i++) boards[i]?.SetActive(i == chosen);

        PrefStore.Batch(() => { foreach (var flag in CareerFlags()) PrefStore.SetInt(flag, 0); });
    }
}
