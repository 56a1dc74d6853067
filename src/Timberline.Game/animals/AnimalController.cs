using Timberline.Core.Animation;
using Timberline.Core.Scenes;

namespace Timberline.Game.Animals;

/// <summary>
/// What every animal controller shares: the node that identifies it, its dead flag and the last
/// clip it asked its model for (the state dump and the tests read these).
/// </summary>
public abstract class AnimalController : Component
{
    /// <summary>The node that is moved, turned and animated.</summary>
    public abstract SceneNode? Model { get; }

    /// <summary>The name the kill tests compare with what a hit zone recorded.</summary>
    public abstract string IdentityName { get; }

    public abstract bool IsDead { get; }

    /// <summary>The last clip this controller played or faded to.</summary>
    public string LastClip { get; private set; } = "";

    public void PlayClip(string clip)
    {
        LastClip = clip;
        Model?.GetComponent<ClipPlayer>()?.Play(clip);
    }

    public void CrossFadeClip(string clip, float seconds)
    {
        LastClip = clip;
        Model?.GetComponent<ClipPlayer>()?.CrossFade(clip, seconds);
    }
}
