namespace Timberline.Core.Diagnostics;

/// <summary>The game's log: plain lines without levels. Keeps the recent lines for tests and tools.</summary>
public static class Log
{
    private const int Keep = 4000;
    private static readonly Queue<string> recent = new();

    /// <summary>Where lines also go (the desktop sends them to standard error). Null keeps them in memory only.</summary>
    public static Action<string>? Sink { get; set; }

    public static IReadOnlyCollection<string> Lines => recent;

    public static void Line(string text)
    {
        if (recent.Count >= Keep) recent.Dequeue();
        recent.Enqueue(text);
        Sink?.Invoke(text);
    }

    public static bool Contains(string text) => recent.Contains(text);

    public static void Clear() => recent.Clear();
}
