/*
 * Runs the command line in process and checks the WAV file it writes with an independent reader.
 * RunCli collects exit code, output and errors; the hunt test sets the file against the frame
 * count in the dumped state, and the refusal test looks at the error text. Preferences and results
 * go to a temporary folder.
 */
using System.Text.Json.Nodes;
using NAudio.Wave;
using Timberline.Desktop;
using Timberline.Tests.Support;

namespace Timberline.Tests.Audio;

/// <summary>The run's sound written by the command line, checked as anyone would from outside.</summary>
public class AudioOutTests
{
    private static (int code, string stdout, string stderr) RunCli(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Cli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void AHeadlessHuntWritesItsWholeSoundAndTheShotIsTheLoudestMoment()
    {
        using var tmp = new TempFolder();
        string wav = tmp.File("shot.wav");
        var (code, _, err) = RunCli("--headless", "--scene", "Level5", "--set", "Staglevel3=1", "--autoplay",
            "--prefs", tmp.File("p.db"), "--audio-out", wav, "--dump-state", tmp.File("state.json"));
        Assert.True(code == 0, err);
        int frames = (int)JsonNode.Parse(File.ReadAllText(tmp.File("state.json")))!["frame"]!;

        float[] mix;
        using (var reader = new WaveFileReader(wav))
        {
            Assert.Equal((48000, 2), (reader.WaveFormat.SampleRate, reader.WaveFormat.Channels));
            // Each frame brings 48000 / 60 = 800 samples per channel; the buffer is twice as long
            // because the two channels alternate.
            Assert.Equal(frames * 800L, reader.SampleCount);
            mix = new float[reader.SampleCount * 2];
            Assert.Equal(mix.Length, reader.ToSampleProvider().Read(mix));
        }
        Assert.True(Listening.Rms(mix, 0, mix.Length / 2) > 0.01, "the run is silent");

        // The first shot is the first frame far louder than the frames before it.
        int firstShot = -1;
        // Starts at 30 so that half a second lies before the first frame tested. The floor of 0.1
        // keeps a faint sound after near silence from passing as a shot.
        for (int f = 30; f < frames && firstShot < 0; f++)
        {
            double before = Listening.Rms(mix, (f - 30) * 800, 30 * 800), now = Listening.Rms(mix, f * 800, 800);
            if (now > 4 * before && now > 0.1) firstShot = f;
        }
        Assert.True(firstShot > 0, "no shot stands out of the run");
        int loudest = Listening.LoudestWindow(mix, Listening.Frames(0.05));
        // The 0.1 seconds either way are six frames, room for a window that begins a little before
        // or after the shot.
        Assert.InRange(loudest, firstShot * 800 - Listening.Frames(0.1), firstShot * 800 + Listening.Frames(0.1));
    }

    [Theory]
    [InlineData("missing/shot.wav", "does not exist")]
    [InlineData("", "is a folder")]
    public void AnUnusableTargetIsRefusedBeforeTheFirstFrame(string name, string says)
    {
        using var tmp = new TempFolder();
        // An empty name makes the target the temporary folder itself, which is the "is a folder"
        // case.
        string target = name.Length == 0 ? tmp.File("") : tmp.File(name);
        var (code, _, err) = RunCli("--headless", "--frames", "5", "--prefs", tmp.File("p.db"), "--audio-out", target);
        Assert.Equal(2, code);
        Assert.Contains("--audio-out", err);
        Assert.Contains(says, err);
        // The refusal must be one plain line; the empty piece after the final line break is
        // dropped before counting.
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
