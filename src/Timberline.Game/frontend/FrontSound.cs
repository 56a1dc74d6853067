using Timberline.Core.Audio;
using Timberline.Core.Scenes;

namespace Timberline.Game.Frontend;

internal static class FrontSound
{
    /// <summary>Plays a clip once on the node's sound source (one is added when the scene has none).</summary>
    public static void PlayOnce(SceneNode node, SoundClip? clip)
    {
        if (clip is null || node is null) return;
        var src = node.GetComponent<SoundSource>() ?? node.AddComponent<SoundSource>();
        src.PlayOneShot(clip);
    }
}
