using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberline.Core.Audio;
using Timberline.Core.Hosting;
using Timberline.Core.Scenes;
using Timberline.Game.Content;

namespace Timberline.Bench;

/// <summary>
/// One game frame of mixing (800 sample frames, 1/60 s at 48 kHz) with 32 voices sounding: looping
/// clips at assorted pitches, half of them placed in the world around a listener, two on the music
/// bus, the mix written to a sink. Target: at most 0.2 ms a frame.
/// Run: dotnet run -c Release --project bench/Timberline.Bench -- --filter '*MixerBench*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MixerBench
{
    private HeadlessHost host = null!;
    private AudioMixer mixer = null!;

    private sealed class NullSink : IMixSink
    {
        public float Last;
        public void Write(ReadOnlySpan<float> interleaved) => Last = interleaved[^1];
    }

    [GlobalSetup]
    public void Setup()
    {
        string[] clips = ["shot3", "impact_flesh", "death_stag", "howl", "ambience_day", "quack", "roar", "bolt_start"];
        var catalog = new SceneCatalog().Add("Bench", s =>
        {
            var ear = s.CreateNode("Main Camera");
            ear.AddComponent<AudioListener>();
            for (int i = 0; i < 30; i++)
            {
                var n = s.CreateNode($"Emitter{i}");
                float a = i * 0.7f;
                n.Position = new Vector3(MathF.Cos(a) * (10 + 6 * i), 0, MathF.Sin(a) * (10 + 6 * i));
                var clip = GameSounds.Get(clips[i % clips.Length]);
                n.AddComponent<SoundSource>(src => { src.Clip = clip; src.Loop = true; src.Spatial = i % 2 == 0; src.Pitch = 0.5f + i % 5 * 0.2f; src.PlayOnAwake = true; });
            }
            for (int i = 0; i < 2; i++)
            {
                var music = GameSounds.Get(i == 0 ? "menu_music" : "level_music");
                s.CreateNode($"Music{i}").AddComponent<SoundSource>(src => { src.Clip = music; src.Loop = true; src.Bus = AudioBus.Music; src.PlayOnAwake = true; });
            }
        });
        host = new HeadlessHost(catalog, rethrow: false);
        host.Load("Bench");
        host.Run(2);
        mixer = host.Audio;
        mixer.AddSink(new NullSink());
        if (mixer.ActiveVoices != 32) throw new InvalidOperationException($"{mixer.ActiveVoices} voices are sounding, not 32");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Mix one 1/60 s frame, 32 voices")]
    public void MixOneFrame() => mixer.Mix(800);
}
