using System.Globalization;
using Timberline.Core.Audio;
using Timberline.Game.Content;
using Timberline.Game.Content.Sound;

namespace Timberline.Bench;

/// <summary>
/// The listening page: every sound of the game written to a WAV file in one folder, with a line
/// each (length, peak, RMS) on the console and in summary.txt, so anyone can review them.
/// Run: dotnet run -c Release --project bench/Timberline.Bench -- sounds FOLDER
/// </summary>
public static class SoundPage
{
    public const string Verb = "sounds";

    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: sounds FOLDER");
            return 2;
        }
        string folder = Path.GetFullPath(args[1]);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sounds: cannot make the folder '{folder}': {e.Message}");
            return 1;
        }
        var lines = new List<string>();
        foreach (var name in SoundLibrary.Names)
        {
            var clip = GameSounds.Get(name);
            WavFileSink.WriteClip(Path.Combine(folder, name + ".wav"), clip);
            lines.Add(Summary(clip));
            Console.WriteLine(lines[^1]);
        }
        File.WriteAllLines(Path.Combine(folder, "summary.txt"), lines);
        Console.WriteLine($"{lines.Count} sounds written to {folder}");
        return 0;
    }

    public static string Summary(SoundClip clip)
    {
        double sum = 0;
        int peak = 0;
        foreach (short s in clip.Samples)
        {
            sum += (double)s * s;
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        double rms = clip.Samples.Length == 0 ? 0 : Math.Sqrt(sum / clip.Samples.Length) / 32768.0;
        return string.Format(CultureInfo.InvariantCulture, "{0,-24} {1,6:0.00} s  peak {2:0.000}  rms {3:0.000}", clip.Name, clip.Length, peak / 32768.0, rms);
    }
}
