using System.Numerics;
using Timberline.Core.Scenes;
using Timberline.Core.Time;

namespace Timberline.Core.Animation;

/// <summary>
/// A model's animation component: named clips over the model's named parts. Play by name (a clip
/// already playing is not rewound), cross-fade, is-playing, stop, normalised time, a default clip.
/// Names the model lacks are ignored.
/// </summary>
/// <remarks>
/// Tracks bind to the descendants of this node named as their part (the first match depth first)
/// the first time the player poses the model; a part's pose at that moment is its rest pose. Poses are
/// evaluated in LateUpdate from scaled time, so a time scale of 0 freezes every clip. Wrap modes:
/// Loop repeats and its normalised time keeps growing; Once plays to its end, shows its last pose and
/// stops (IsPlaying false, normalised time 0); HoldAtEnd keeps the last pose and stays playing, its
/// normalised time growing past 1. Parts a playing clip has no track for keep their rest pose.
/// Speeds are per model: set them through <see cref="GetClip"/> (copies made by Instantiate get their own clips).
/// </remarks>
public sealed class ClipPlayer : Component
{
    private Dictionary<string, AnimationClip> clips = new();
    private Dictionary<string, State> states = new();
    private List<State> order = new();

    // Parts, in order of first appearance in the clips' tracks.
    private Dictionary<string, int> partIndex = new();
    private List<string> partNames = new();
    private SceneNode?[] parts = Array.Empty<SceneNode?>();
    private Vector3[] restPosition = Array.Empty<Vector3>();
    private Quaternion[] restRotation = Array.Empty<Quaternion>();
    private bool[] writtenLastFrame = Array.Empty<bool>();
    private bool bound;

    private sealed class State
    {
        public AnimationClip Clip = null!;
        public float Time, Weight, Target = 1f, FadeSpeed;
        public bool Playing;
        public float SampleTime;
        public bool Finishing;
        public int[] TrackOfPart = Array.Empty<int>();
    }

    /// <summary>Played by <see cref="Play()"/> and on start when <see cref="PlayAutomatically"/> is set.</summary>
    public string? DefaultClip;
    public bool PlayAutomatically = true;

    /// <summary>Keep posing while no camera sees the model (the game's animals always do).</summary>
    public bool AnimateOffscreen = true;

    public IReadOnlyCollection<string> ClipNames => clips.Keys;

    public void AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        if (!states.TryGetValue(clip.Name, out var s))
        {
            s = new State();
            states[clip.Name] = s;
            order.Add(s);
        }
        s.Clip = clip;
        bound = false;
    }

    public bool HasClip(string name) => clips.ContainsKey(name);
    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public void Play() { if (DefaultClip is not null) Play(DefaultClip); }

    /// <summary>Plays a clip at full weight and stops the others; a clip already playing keeps its time.</summary>
    public void Play(string name)
    {
        if (name is null || !states.TryGetValue(name, out var s)) return;
        foreach (var o in order) if (o != s) Halt(o);
        if (!s.Playing) { s.Playing = true; s.Time = 0f; }
        s.Weight = 1f; s.Target = 1f; s.FadeSpeed = 0f;
    }

    /// <summary>Fades a clip in and every other clip out over <paramref name="fadeSeconds"/>; a playing clip keeps its time.</summary>
    public void CrossFade(string name, float fadeSeconds = 0.3f)
    {
        if (name is null || !states.TryGetValue(name, out var s)) return;
        if (!(fadeSeconds > 0f)) { Play(name); return; }
        float speed = 1f / fadeSeconds;
        if (!s.Playing) { s.Playing = true; s.Time = 0f; s.Weight = 0f; }
        s.Target = 1f; s.FadeSpeed = speed;
        foreach (var o in order)
            if (o != s && o.Playing) { o.Target = 0f; o.FadeSpeed = speed; }
    }

    public bool IsPlaying(string name) => name is not null && states.TryGetValue(name, out var s) && s.Playing;

    public bool IsPlayingAny
    {
        get { foreach (var s in order) if (s.Playing) return true; return false; }
    }

    public void Stop() { foreach (var s in order) Halt(s); }
    public void Stop(string name) { if (name is not null && states.TryGetValue(name, out var s)) Halt(s); }

    /// <summary>0 at the clip's start, 1 at its end (growing past 1 for looping clips); 0 when not playing.</summary>
    public float NormalizedTime(string name) =>
        name is not null && states.TryGetValue(name, out var s) && s.Playing ? s.Time / s.Clip.Length : 0f;

    /// <summary>Moves a clip's time to a normalised point.</summary>
    public void SetNormalizedTime(string name, float normalized)
    {
        if (name is not null && float.IsFinite(normalized) && states.TryGetValue(name, out var s)) s.Time = normalized * s.Clip.Length;
    }

    /// <summary>Weight of a clip in the blend (1 when it plays alone, between 0 and 1 while fading).</summary>
    public float Weight(string name) => name is not null && states.TryGetValue(name, out var s) && s.Playing ? s.Weight : 0f;

    private static void Halt(State s)
    {
        s.Playing = false; s.Time = 0f; s.Weight = 0f; s.Target = 1f; s.FadeSpeed = 0f; s.Finishing = false;
    }

    protected override void Start()
    {
        if (PlayAutomatically) Play();
    }

    protected override void LateUpdate() => Evaluate(GameTime.DeltaTime);

    /// <summary>Advances the playing clips by <paramref name="dt"/> scaled seconds and poses the parts.</summary>
    internal void Evaluate(float dt)
    {
        bool any = false;
        foreach (var s in order)
        {
            if (!s.Playing) continue;
            Advance(s, dt);
            any |= s.Playing;
        }
        if (!any) return;
        if (!bound) Bind();
        Pose();
        foreach (var s in order)
            if (s.Finishing) Halt(s);
    }

    private static void Advance(State s, float dt)
    {
        var clip = s.Clip;
        s.Time += dt * clip.Speed;
        if (s.FadeSpeed > 0f)
        {
            float step = s.FadeSpeed * dt;
            s.Weight = s.Weight < s.Target ? MathF.Min(s.Weight + step, s.Target) : MathF.Max(s.Weight - step, s.Target);
            if (s.Weight == s.Target) s.FadeSpeed = 0f;
            if (s.Target <= 0f && s.Weight <= 0f) { Halt(s); return; }
        }
        float len = clip.Length;
        switch (clip.Wrap)
        {
            case ClipWrap.Loop:
                float m = s.Time % len;
                s.SampleTime = m < 0 ? m + len : m;
                break;
            case ClipWrap.Once:
                s.SampleTime = Math.Clamp(s.Time, 0f, len);
                s.Finishing = s.Time >= len || s.Time < 0f;
                break;
            default:
                s.SampleTime = Math.Clamp(s.Time, 0f, len);
                break;
        }
    }

    private void Bind()
    {
        foreach (var clip in clips.Values)
            foreach (var t in clip.Tracks)
                if (!partIndex.ContainsKey(t.Part)) { partIndex[t.Part] = partNames.Count; partNames.Add(t.Part); }
        int n = partNames.Count;
        int old = parts.Length;
        Array.Resize(ref parts, n);
        Array.Resize(ref restPosition, n);
        Array.Resize(ref restRotation, n);
        Array.Resize(ref writtenLastFrame, n);
        for (int i = 0; i < n; i++)
        {
            if (i < old && parts[i] is not null && !parts[i]!.IsDestroyed) continue;
            var p = FindPart(partNames[i]);
            parts[i] = p;
            if (p is not null) { restPosition[i] = p.LocalPosition; restRotation[i] = p.LocalRotation; }
        }
        foreach (var s in order)
        {
            if (s.TrackOfPart.Length != n) s.TrackOfPart = new int[n];
            Array.Fill(s.TrackOfPart, -1);
            var tracks = s.Clip.Tracks;
            for (int k = 0; k < tracks.Count; k++) s.TrackOfPart[partIndex[tracks[k].Part]] = k;
        }
        bound = true;
    }

    private SceneNode? FindPart(string name)
    {
        foreach (var c in Node.Children)
        {
            var f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return Node.Name == name ? Node : null;
    }

    private void Pose()
    {
        float total = 0f;
        foreach (var s in order) if (s.Playing) total += s.Weight;
        if (!(total > 0f)) return;
        // While fading in from nothing, the rest pose fills the missing weight.
        float restWeight = total < 1f ? 1f - total : 0f;
        float norm = 1f / (total + restWeight);

        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            if (part is null || part.IsDestroyed) continue;
            bool animated = false;
            var rest = restRotation[p];
            var rot = new Quaternion(rest.X * restWeight, rest.Y * restWeight, rest.Z * restWeight, rest.W * restWeight);
            var pos = restPosition[p] * restWeight;
            foreach (var s in order)
            {
                if (!s.Playing || s.Weight <= 0f) continue;
                float w = s.Weight;
                int k = s.TrackOfPart[p];
                Quaternion q;
                Vector3 x;
                if (k >= 0)
                {
                    animated = true;
                    Sample(s.Clip.Tracks[k], s.SampleTime, restPosition[p], out x, out q);
                }
                else { q = rest; x = restPosition[p]; }
                if (Quaternion.Dot(rot, q) < 0f) q = Quaternion.Negate(q);
                rot += q * w;
                pos += x * w;
            }
            if (!animated && !writtenLastFrame[p]) continue;
            writtenLastFrame[p] = animated;
            part.LocalRotation = rot;
            part.LocalPosition = pos * norm;
        }
    }

    private static void Sample(ClipTrack track, float t, Vector3 restPos, out Vector3 position, out Quaternion rotation)
    {
        var times = track.Times;
        var rots = track.Rotations;
        var poss = track.Positions;
        int n = times.Length;
        if (n == 1 || t <= times[0])
        {
            rotation = rots[0]; position = poss is null ? restPos : poss[0];
            return;
        }
        if (t >= times[n - 1])
        {
            rotation = rots[n - 1]; position = poss is null ? restPos : poss[n - 1];
            return;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float f = span > 0f ? (t - times[lo]) / span : 0f;
        rotation = Quaternion.Slerp(rots[lo], rots[hi], f);
        position = poss is null ? restPos : Vector3.Lerp(poss[lo], poss[hi], f);
    }

    protected override void OnCloned(Component original)
    {
        var src = (ClipPlayer)original;
        clips = new Dictionary<string, AnimationClip>();
        states = new Dictionary<string, State>();
        order = new List<State>();
        partIndex = new Dictionary<string, int>();
        partNames = new List<string>();
        parts = Array.Empty<SceneNode?>();
        restPosition = Array.Empty<Vector3>();
        restRotation = Array.Empty<Quaternion>();
        writtenLastFrame = Array.Empty<bool>();
        bound = false;
        foreach (var s in src.order) AddClip(s.Clip.CopyWithOwnSpeed());
    }
}
