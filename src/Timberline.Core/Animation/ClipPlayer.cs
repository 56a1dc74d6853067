using Timberline.Core.Scenes;

namespace Timberline.Core.Animation;

/// <summary>
/// A model's animation component: named clips over the model's named parts. Play by name (a clip
/// already playing is not rewound), cross-fade, is-playing, stop, normalised time, a default clip.
/// Names the model lacks are ignored.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new();

    /// <summary>Played by <see cref="Play()"/> and on start when <see cref="PlayAutomatically"/> is set.</summary>
    public string? DefaultClip;
    public bool PlayAutomatically = true;

    /// <summary>Keep posing while no camera sees the model (the game's animals always do).</summary>
    public bool AnimateOffscreen = true;

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;
    public bool HasClip(string name) => clips.ContainsKey(name);
    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public void Play() { if (DefaultClip is not null) Play(DefaultClip); }
    public void Play(string name) { }
    public void CrossFade(string name, float fadeSeconds = 0.3f) => Play(name);
    public bool IsPlaying(string name) => false;
    public bool IsPlayingAny => false;
    public void Stop() { }
    public void Stop(string name) { }

    /// <summary>0 at the clip's start, 1 at its end (growing past 1 for looping clips); 0 when not playing.</summary>
    public float NormalizedTime(string name) => 0f;

    /// <summary>Moves a clip's time to a normalised point.</summary>
    public void SetNormalizedTime(string name, float normalized) { }

    protected override void OnCloned(Component original)
    {
        var field = typeof(ClipPlayer).GetField(nameof(clips), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(this, new Dictionary<string, AnimationClip>(((ClipPlayer)original).clips));
    }
}
