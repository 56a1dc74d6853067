using System.Numerics;

namespace Timberline.Core.Animation;

public enum ClipWrap { Loop, Once, HoldAtEnd }

/// <summary>Keyframes of one named part: local rotations (and optionally positions) at times in seconds.</summary>
public sealed class ClipTrack
{
    public ClipTrack(string part, float[] times, Quaternion[] rotations, Vector3[]? positions = null)
    {
        if (times.Length == 0 || rotations.Length != times.Length || (positions is not null && positions.Length != times.Length))
            throw new ArgumentException($"Track '{part}' needs one rotation (and position) per key time.");
        Part = part; Times = times; Rotations = rotations; Positions = positions;
    }

    public string Part { get; }
    public float[] Times { get; }
    public Quaternion[] Rotations { get; }
    public Vector3[]? Positions { get; }
}

/// <summary>A named clip: its length, how it wraps, and the tracks of the parts it moves.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, ClipWrap wrap, IReadOnlyList<ClipTrack> tracks)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length.");
        Name = name; Length = length; Wrap = wrap; Tracks = tracks;
    }

    public string Name { get; }
    public float Length { get; }
    public ClipWrap Wrap { get; }
    public IReadOnlyList<ClipTrack> Tracks { get; }

    /// <summary>Playback speed multiplier applied by the player (legs follow ground speed through this).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The same keys with its own speed (each model instance sets its own).</summary>
    internal AnimationClip CopyWithOwnSpeed() => new(Name, Length, Wrap, Tracks) { Speed = Speed };

    public override string ToString() => $"{Name} ({Length:0.##} s, {Wrap})";
}
