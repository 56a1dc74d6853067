/*
 * Turns a sound's name into a finished 16-bit clip computed entirely in code. Make hashes the name
 * into a seed, gives a new Synth that seed, picks a recipe by name, scales the result to the peak
 * chosen by Loudness and packs it as PCM. A recipe layers bursts, sweeps, pads, voices or plucks
 * in a float buffer; a layer that needs its own filter gets it before it is mixed, so the others
 * stay untouched. No generator or buffer is kept between calls, so a clip does not depend on which
 * sounds were made before it.
 */
using Timberline.Core.Audio;

namespace Timberline.Game.Content.Sound;

/// <summary>
/// Every sound of the game, synthesized on first use from a fixed seed per name and cached.
/// Unknown names fall back by keyword ("shot", "impact", "death", "click" ...), then to a soft click.
/// </summary>
internal static class SoundLibrary
{
    /// <summary>Every sound the game names, each made by its own recipe (the listening page writes them all).</summary>
    public static readonly string[] Names =
    [
        "shot1", "shot2", "shot3", "shot4", "shot5", "shot6", "shot7",
        "bolt_start", "bolt_end", "reload_start", "reload_end", "case_drop", "equip",
        "impact_flesh", "impact_ground", "impact_wood", "impact_rock", "impact_water",
        "death_stag", "death_rabbit", "death_wolf", "death_boar", "death_eagle", "death_duck", "death_lion", "death_bear",
        "howl", "grunt", "eagle_call", "quack", "roar", "growl", "bite",
        "ambience_day", "ambience_night", "ambience_wetland", "ambience_wetland_night", "ambience_snow", "ambience_savanna",
        "wind", "water", "water_ambience",
        "menu_music", "level_music", "shop_music",
        "click", "hover", "timer_warning", "complete", "failed", "coins",
        "breath_in", "breath_out", "heartbeat", "whoosh",
    ];

    public static SoundClip Make(string name)
    {
        // One Synth per call keeps the random draws of one sound from shifting another's. Within a
        // recipe the order of draws matters: an extra burst changes each random layer made after
        // it.
        var s = new Synth(Seed(name));
        // Arms are tried from top to bottom, so exact names must stay above the keyword arms at
        // the end; otherwise "impact_wood" would get the generic impact instead of a knock. Among
        // the keyword arms the earlier one wins as well: "death_hit" contains "hit" and becomes an
        // Impact, not a Grunt.
        float[] b = name switch
        {
            _ when name.StartsWith("shot", StringComparison.Ordinal) => Shot(s, Digit(name, 1)),
            "bolt_start" => Mechanical(s, new[] { 0f, 0.07f }, 2400f, 0.22f),
            "bolt_end" => Mechanical(s, new[] { 0f, 0.09f }, 1900f, 0.22f),
            "reload_start" => Mechanical(s, new[] { 0f, 0.18f, 0.3f }, 1500f, 0.45f),
            "reload_end" => Mechanical(s, new[] { 0f, 0.12f }, 2100f, 0.3f),
            "case_drop" => CaseDrop(s),
            "impact_flesh" => Impact(s, 380f, 0.05f, 0.9f),
            "impact_ground" => Impact(s, 700f, 0.08f, 0.7f),
            "impact_wood" => Knock(s, 520f),
            "impact_rock" => Knock(s, 2600f),
            "impact_water" => Splash(s),
            "death_stag" => Bellow(s, 180f, 110f, 1.4f),
            "death_rabbit" => Squeal(s, 1800f, 0.35f),
            "death_wolf" => Howl(s, 520f, 380f, 1.2f),
            "howl" => Howl(s, 430f, 560f, 2.6f),
            "death_boar" => Grunt(s, 120f, 0.8f),
            "grunt" => Grunt(s, 140f, 0.4f),
            "death_eagle" => Squeal(s, 2600f, 0.6f),
            "eagle_call" => Squeal(s, 3000f, 0.8f),
            "death_duck" => Quack(s, 3),
            "quack" => Quack(s, 2),
            "death_lion" => Roar(s, 90f, 1.6f),
            "roar" => Roar(s, 110f, 2.0f),
            "death_bear" => Roar(s, 70f, 1.8f),
            "growl" => Grunt(s, 80f, 1.2f),
            "bite" => Impact(s, 300f, 0.12f, 0.8f),
            "ambience_day" => Ambience(s, wind: 0.35f, birds: true, insects: false, water: false),
            "ambience_night" => Ambience(s, wind: 0.25f, birds: false, insects: true, water: false),
            "ambience_wetland" => Ambience(s, wind: 0.2f, birds: true, insects: true, water: true),
            "ambience_snow" => Ambience(s, wind: 0.7f, birds: false, insects: false, water: false),
            "ambience_savanna" => Ambience(s, wind: 0.4f, birds: false, insects: true, water: false),
            "ambience_wetland_night" => Ambience(s, wind: 0.1f, birds: false, insects: true, water: true),
            "water_ambience" => Ambience(s, wind: 0.1f, birds: false, insects: false, water: true),
            "wind" => Ambience(s, wind: 0.8f, birds: false, insects: false, water: false),
            "water" => Ambience(s, wind: 0f, birds: false, insects: false, water: true),
            "menu_music" => Music(s, calm: false),
            "level_music" => Music(s, calm: true),
            "shop_music" => ShopMusic(s),
            "click" => Click(s, 1800f),
            "hover" => Click(s, 2600f),
            "warning" or "timer_warning" => Warning(),
            "success" or "complete" => Stinger(up: true),
            "failure" or "failed" => Stinger(up: false),
            "equip" => Mechanical(s, new[] { 0f, 0.1f }, 2200f, 0.25f),
            "coins" => Coins(),
            "breath_in" => Breath(s, true),
            "breath_out" => Breath(s, false),
            "heartbeat" => Heartbeat(s),
            "whoosh" => Whoosh(s),
            _ when name.Contains("shot") || name.Contains("gun") => Shot(s, 1),
            _ when name.Contains("impact") || name.Contains("hit") => Impact(s, 600f, 0.08f, 0.7f),
            _ when name.Contains("death") || name.Contains("die") => Grunt(s, 150f, 0.7f),
            _ when name.Contains("music") => Music(s, calm: true),
            _ when name.Contains("ambience") => Ambience(s, 0.3f, true, false, false),
            _ => Click(s, 1500f),
        };
        // Scaling comes last, so gains inside a recipe set only the balance between its layers.
        // "wind" and "ambience_snow" both hold wind alone: their strengths of 0.8 and 0.7 cancel
        // out here, and just the seed tells them apart.
        Synth.Normalize(b, Loudness(name));
        return new SoundClip(name, Synth.Rate, Synth.ToPcm(b));
    }

    /// <summary>
    /// Hashes by hand because string.GetHashCode differs from one run of .NET to the next, which
    /// would change the noise in the sounds. "ab" gives 17 * 31 + 97 = 624, then 624 * 31 + 98 =
    /// 19442.
    /// </summary>
    private static int Seed(string name)
    {
        // Long names overflow an int; the product must wrap instead of throwing, even in a build
        // with checked arithmetic.
        unchecked
        {
            int h = 17;
            foreach (char c in name) h = h * 31 + c;
            return h;
        }
    }

    /// <summary>
    /// Reads just the last character: "shot4" gives 4, and a plain "shot" gives the fallback. A 0,
    /// 8 or 9 is passed on as it is and clamped in Shot.
    /// </summary>
    private static int Digit(string name, int fallback) =>
        name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : fallback;

    /// <summary>
    /// Peak level for a name; the first match wins. "wind" and "water" must match in full, so
    /// "impact_water" passes them by and gets 0.7, while "water_ambience" is caught by its keyword
    /// and gets 0.35.
    /// </summary>
    private static float Loudness(string name) =>
        name.Contains("ambience", StringComparison.Ordinal) || name is "wind" or "water" ? 0.35f
        : name.EndsWith("music", StringComparison.Ordinal) ? 0.45f
        : name is "click" or "hover" ? 0.5f
        // The HUD's result sounds sit under the rifle: the shot stays the loudest thing a hunt makes.
        : name is "complete" or "failed" or "success" or "failure" ? 0.6f
        // Animals' voices and impacts likewise, even when the bullet camera takes the ear right up to the animal.
        : name.StartsWith("death_", StringComparison.Ordinal) || name is "howl" or "grunt" or "eagle_call" or "quack" or "roar" or "growl" || name.StartsWith("impact_", StringComparison.Ordinal) ? 0.7f
        : 0.9f;

    /// <summary>A rifle report: a low thump, a sharp crack and a long outdoor tail; heavier rifles are deeper.</summary>
    private static float[] Shot(Synth s, int rifle)
    {
        rifle = Math.Clamp(rifle, 1, 7);
        // Maps rifles 1 to 7 onto 0 to 1, so rifle 4 gets 0.5. At that weight the crack is cut
        // below 1500 Hz, the thump starts at 100 Hz and the tail is dulled above 750 Hz.
        float weight = (rifle - 1) / 6f;
        var b = Synth.Buffer(1.6f);
        var crack = s.NoiseBurst(0.12f, 0.0005f, 0.012f + 0.006f * weight);
        Synth.HighPass(crack, 1800f - 600f * weight);
        Synth.Mix(b, crack, 0f, 1.0f);
        var thump = Synth.Sweep(0.35f, 120f - 40f * weight, 40f, 0.001f, 0.06f + 0.04f * weight);
        Synth.Mix(b, thump, 0f, 0.9f + 0.3f * weight);
        var tail = s.NoiseBurst(1.6f, 0.01f, 0.35f + 0.15f * weight);
        Synth.LowPass(tail, 900f - 300f * weight);
        // The tail is as long as the buffer but starts 0.01 s late, so Mix drops its last 0.01 s,
        // by then nearly silent.
        Synth.Mix(b, tail, 0.01f, 0.5f);
        // A faint echo off the far tree line.
        var echo = s.NoiseBurst(0.6f, 0.02f, 0.15f);
        Synth.LowPass(echo, 500f);
        Synth.Mix(b, echo, 0.45f, 0.18f);
        return b;
    }

    /// <summary>
    /// One click and one softer slide, an octave lower, for each offset in clicks. The slide ends
    /// 0.09 s after its click, so seconds must reach at least that far past the last offset or the
    /// sound is cut: "reload_start" ends at 0.39 s of 0.45.
    /// </summary>
    private static float[] Mechanical(Synth s, float[] clicks, float tone, float seconds)
    {
        var b = Synth.Buffer(seconds);
        foreach (var at in clicks)
        {
            var c = s.NoiseBurst(0.05f, 0.0005f, 0.006f);
            Synth.BandPass(c, tone, 3f);
            Synth.Mix(b, c, at, 1f);
            var slide = s.NoiseBurst(0.08f, 0.01f, 0.02f);
            Synth.BandPass(slide, tone * 0.5f, 1.5f);
            Synth.Mix(b, slide, at + 0.01f, 0.3f);
        }
        return b;
    }

    private static float[] CaseDrop(Synth s)
    {
        var b = Synth.Buffer(0.5f);
        // The gaps shrink (0.11, 0.08, 0.05 s) like a bouncing case, while the gain falls as 1,
        // 1/2, 1/3, 1/4 and each ping starts 300 Hz higher than the one before.
        float[] hits = { 0f, 0.11f, 0.19f, 0.24f };
        for (int i = 0; i < hits.Length; i++)
        {
            var ping = Synth.Sweep(0.12f, 4200f + 300f * i, 4000f, 0.0005f, 0.02f);
            Synth.Mix(b, ping, hits[i], 1f / (i + 1));
        }
        return b;
    }

    /// <summary>
    /// The noise burst is itself the output buffer, so it has to be filtered before the sweep goes
    /// in. For "impact_flesh" the noise is dulled above 760 Hz and the body falls an octave, from
    /// 380 to 190 Hz.
    /// </summary>
    private static float[] Impact(Synth s, float tone, float decay, float body)
    {
        var b = s.NoiseBurst(0.4f, 0.001f, decay);
        Synth.LowPass(b, tone * 2f);
        Synth.Mix(b, Synth.Sweep(0.2f, tone, tone * 0.5f, 0.001f, decay), 0f, body);
        return b;
    }

    /// <summary>
    /// Tone and noise are centred on the same pitch; the noise dies four times faster (0.01 s
    /// against 0.04 s), so it is heard as the strike and the tone as the ring.
    /// </summary>
    private static float[] Knock(Synth s, float tone)
    {
        var b = Synth.Sweep(0.3f, tone, tone * 0.9f, 0.0005f, 0.04f);
        var n = s.NoiseBurst(0.3f, 0.0005f, 0.01f);
        Synth.BandPass(n, tone, 2f);
        Synth.Mix(b, n, 0f, 0.8f);
        return b;
    }

    private static float[] Splash(Synth s)
    {
        var b = s.NoiseBurst(0.7f, 0.01f, 0.15f);
        Synth.BandPass(b, 1200f, 0.8f);
        return b;
    }

    /// <summary>A voiced call: a buzzy source through a formant, with a pitch glide.</summary>
    private static float[] Voice(Synth s, float seconds, Func<float, float> pitch, float formant, float roughness)
    {
        var b = Synth.Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Phase counts cycles, not radians, and is summed sample by sample so that a changing
            // pitch bends the wave without jumps.
            phase += pitch(t / seconds) / Synth.Rate;
            float saw = (float)(phase % 1.0) * 2f - 1f;
            // Rises over 0.05 s and falls over the last 0.25 s. A shorter call never reaches full
            // level: the 0.22 s quack peaks at 0.17 / 0.25 = 0.68.
            float env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (seconds - t) / 0.25f);
            b[i] = (saw + s.Noise() * roughness) * env;
        }
        Synth.BandPass(b, formant, 1.2f);
        return b;
    }

    /// <summary>
    /// The voices below differ in contour, formant and roughness. This one slides in a straight
    /// line, 180 to 110 Hz for the stag.
    /// </summary>
    private static float[] Bellow(Synth s, float f0, float f1, float sec) => Voice(s, sec, k => f0 + (f1 - f0) * k, 600f, 0.3f);
    /// <summary>
    /// The half sine reaches f1 in the middle and returns to f0: "howl" goes 430, 560, 430 Hz,
    /// while "death_wolf" dips from 520 to 380 and comes back.
    /// </summary>
    private static float[] Howl(Synth s, float f0, float f1, float sec) => Voice(s, sec, k => f0 + (f1 - f0) * MathF.Sin(k * MathF.PI), 900f, 0.05f);
    private static float[] Grunt(Synth s, float f, float sec) => Voice(s, sec, k => f * (1f - 0.3f * k), 400f, 0.6f);
    /// <summary>
    /// Swells to 1.4 times the base pitch at the middle, so 110 Hz peaks at 154 Hz and ends where
    /// it began.
    /// </summary>
    private static float[] Roar(Synth s, float f, float sec) => Voice(s, sec, k => f * (1f + 0.4f * MathF.Sin(k * MathF.PI)), 350f, 0.9f);
    private static float[] Squeal(Synth s, float f, float sec) => Voice(s, sec, k => f * (1f - 0.35f * k), 2200f, 0.1f);

    private static float[] Quack(Synth s, int n)
    {
        // Calls start 0.3 s apart and last 0.22 s, so they never overlap. Three make a 1.1 s
        // buffer, with the last call over at 0.82 s.
        var b = Synth.Buffer(0.3f * n + 0.2f);
        for (int i = 0; i < n; i++) Synth.Mix(b, Voice(s, 0.22f, k => 320f - 80f * k, 1100f, 0.4f), i * 0.3f, 1f);
        return b;
    }

    /// <summary>A seamless ambience loop: wind, and birds by day or insects by night, and water.</summary>
    private static float[] Ambience(Synth s, float wind, bool birds, bool insects, bool water)
    {
        const float seconds = 12f;
        var b = Synth.Buffer(seconds);
        if (wind > 0)
        {
            // An attack of 0 and a huge decay keep the envelope practically flat, which gives
            // steady noise for the full 12 s.
            var w = s.NoiseBurst(seconds, 0f, 1e6f);
            // Two passes: wind is a low roar, with little left in the band where water and voices sit.
            Synth.LowPass(w, 380f);
            Synth.LowPass(w, 380f);
            for (int i = 0; i < w.Length; i++)
            {
                float t = i / (float)Synth.Rate;
                // The gusts run 2 and 3 whole cycles per loop, so their level at 12 s equals that
                // at 0 s; a fractional count would make it jump at the seam. The factor stays
                // between 0.1 and 1.
                w[i] *= 0.55f + 0.45f * MathF.Sin(2 * MathF.PI * t / seconds * 2f) * MathF.Sin(2 * MathF.PI * t / seconds * 3f + 1f);
            }
            Synth.Mix(b, w, 0f, wind * 3f);
        }
        if (water)
        {
            var w = s.NoiseBurst(seconds, 0f, 1e6f);
            Synth.BandPass(w, 900f, 0.6f);
            Synth.Mix(b, w, 0f, 0.6f);
        }
        if (birds)
        {
            for (int k = 0; k < 9; k++)
            {
                // Keeps 1.5 s free at the end. With draws below 1 a song has at most five notes,
                // over 0.57 s after it starts, so none is cut by the buffer or reaches the closing
                // fade.
                float at = s.NextValue() * (seconds - 1.5f);
                float f = 2500f + 1800f * s.NextValue();
                int notes = 2 + (int)(s.NextValue() * 4);
                for (int j = 0; j < notes; j++)
                    Synth.Mix(b, Synth.Sweep(0.09f, f * (1.1f + 0.1f * j), f, 0.01f, 0.03f), at + j * 0.12f, 0.08f);
            }
        }
        if (insects)
        {
            var c = Synth.Buffer(seconds);
            for (int i = 0; i < c.Length; i++)
            {
                float t = i / (float)Synth.Rate;
                // Chops the 4300 Hz tone into 28 chirps a second, open about 40% of the time. The
                // tone, the chirps and the 3 s swell all fit whole cycles into 12 s.
                float gate = MathF.Sin(2 * MathF.PI * 28f * t) > 0.3f ? 1f : 0f;
                c[i] = MathF.Sin(2 * MathF.PI * 4300f * t) * gate * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * t / 3f));
            }
            Synth.Mix(b, c, 0f, 0.05f);
        }
        Synth.LoopFade(b, 0.4f);
        return b;
    }

    /// <summary>A looping tune: plucked arpeggios over soft pads (the menu) or pads alone (the level bed).</summary>
    private static float[] Music(Synth s, bool calm)
    {
        float beat = calm ? 0.75f : 0.32f;
        // A minor-ish progression that suits dusk in the woods: Am, F, C, G.
        float[][] chords =
        {
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f * 1.3348f, 329.63f, 392.00f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        int beatsPerChord = 8;
        // Length follows from the beat: 4 chords of 8 beats last 24 s when calm and 10.24 s
        // otherwise.
        float seconds = chords.Length * beatsPerChord * beat;
        var b = Synth.Buffer(seconds);
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * beatsPerChord * beat;
            // Pads sound an octave below the chord and run 0.3 s into the next one. Their 0.6 s
            // release thus overlaps the next pad's 0.6 s rise, leaving no gap between chords.
            foreach (var f in chords[c]) Synth.Mix(b, Synth.Pad(f * 0.5f, beatsPerChord * beat + 0.3f, 0.6f), at, calm ? 0.25f : 0.18f);
            if (calm) continue;
            for (int k = 0; k < beatsPerChord; k++)
            {
                // Steps through the three notes and lifts each fourth beat an octave: notes 0, 1,
                // 2, 0 high, 1, 2, 0, 1 high.
                float f = chords[c][k % 3] * (k % 4 == 3 ? 2f : 1f);
                Synth.Mix(b, s.Pluck(f, beat * 2.5f), at + k * beat, 0.35f);
            }
        }
        Synth.LoopFade(b, 0.2f);
        return b;
    }

    /// <summary>
    /// The rifle shop's tune: a brighter, steadier loop than the menu's, in a major key over a walking
    /// bass, with a muted tick on the off-beats, like a quiet shop's radio.
    /// </summary>
    private static float[] ShopMusic(Synth s)
    {
        const float beat = 0.4f;
        // D, G, A, D over a bass that walks up to each change.
        float[][] chords =
        {
            new[] { 293.66f, 369.99f, 440.00f },
            new[] { 392.00f, 493.88f, 587.33f },
            new[] { 440.00f, 554.37f, 659.25f },
            new[] { 293.66f, 369.99f, 440.00f },
        };
        float[] roots = { 73.42f, 98.00f, 110.00f, 73.42f };
        const int beatsPerChord = 8;
        var b = Synth.Buffer(chords.Length * beatsPerChord * beat);
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * beatsPerChord * beat;
            foreach (var f in chords[c]) Synth.Mix(b, Synth.Pad(f, beatsPerChord * beat + 0.2f, 0.4f), at, 0.12f);
            for (int k = 0; k < beatsPerChord; k++)
            {
                float t = at + k * beat;
                // Root on the plain beats, a fifth up on beats 2 and 6, and a whole tone up on
                // beat 7 to lead into the next chord. Under the first chord that is 73.42, 110.13
                // and 82.59 Hz.
                float bass = roots[c] * (k % 4 == 2 ? 1.5f : k == beatsPerChord - 1 ? 1.125f : 1f);
                Synth.Mix(b, s.Pluck(bass, beat * 1.6f), t, 0.5f);
                if (k % 2 == 1)
                {
                    var tick = s.NoiseBurst(0.05f, 0.0005f, 0.01f);
                    Synth.HighPass(tick, 5000f);
                    Synth.Mix(b, tick, t, 0.15f);
                }
                // The melody falls half a beat after beats 0, 3, 4 and 7, an octave above the
                // chord. Adding c shifts the pattern per chord: the first plays notes 0, 0, 1, 1
                // and the second 1, 1, 2, 2.
                if (k % 4 == 0 || k % 4 == 3) Synth.Mix(b, s.Pluck(chords[c][(k + c) % 3] * 2f, beat * 2f), t + beat * 0.5f, 0.22f);
            }
        }
        Synth.LoopFade(b, 0.2f);
        return b;
    }

    private static float[] Click(Synth s, float tone)
    {
        var b = Synth.Sweep(0.06f, tone, tone * 0.7f, 0.0005f, 0.012f);
        Synth.Mix(b, s.NoiseBurst(0.02f, 0.0002f, 0.003f), 0f, 0.3f);
        return b;
    }

    /// <summary>
    /// Needs no Synth, since equal start and end pitches make each sweep a plain 880 Hz beep. The
    /// beeps start half a second apart, the second one weaker.
    /// </summary>
    private static float[] Warning()
    {
        var b = Synth.Buffer(1f);
        Synth.Mix(b, Synth.Sweep(0.12f, 880f, 880f, 0.005f, 0.08f), 0f, 1f);
        Synth.Mix(b, Synth.Sweep(0.12f, 880f, 880f, 0.005f, 0.08f), 0.5f, 0.7f);
        return b;
    }

    private static float[] Stinger(bool up)
    {
        float[] notes = up ? new[] { 392f, 493.88f, 587.33f, 783.99f } : new[] { 392f, 349.23f, 311.13f, 261.63f };
        var b = Synth.Buffer(2f);
        for (int i = 0; i < notes.Length; i++)
            Synth.Mix(b, Synth.Pad(notes[i], i == notes.Length - 1 ? 1.4f : 0.5f, 0.03f), i * 0.16f, 0.6f);
        return b;
    }

    private static float[] Coins()
    {
        var b = Synth.Buffer(0.6f);
        // Four pings of steady pitch, 1900 to 2650 Hz, start 0.07 s apart, so each still rings
        // when the next one lands.
        for (int i = 0; i < 4; i++) Synth.Mix(b, Synth.Sweep(0.2f, 1900f + 250f * i, 1900f + 250f * i, 0.001f, 0.05f), i * 0.07f, 0.7f);
        return b;
    }

    private static float[] Breath(Synth s, bool inward)
    {
        // Breathing in swells for 0.4 s, half the clip, while breathing out peaks after 0.05 s and
        // then trails away.
        var b = s.NoiseBurst(0.8f, inward ? 0.4f : 0.05f, inward ? 0.2f : 0.3f);
        Synth.BandPass(b, inward ? 1500f : 900f, 0.7f);
        return b;
    }

    private static float[] Heartbeat(Synth s)
    {
        var b = Synth.Buffer(1f);
        // Two thuds 0.22 s apart, the second lower and weaker, then silence to 1 s: played back to
        // back, that is 60 beats a minute.
        Synth.Mix(b, Synth.Sweep(0.15f, 60f, 40f, 0.005f, 0.05f), 0f, 1f);
        Synth.Mix(b, Synth.Sweep(0.15f, 55f, 38f, 0.005f, 0.05f), 0.22f, 0.7f);
        return b;
    }

    private static float[] Whoosh(Synth s)
    {
        // The long attack puts the peak at 0.25 s, so the sound swells and passes instead of
        // striking.
        var b = s.NoiseBurst(0.6f, 0.25f, 0.12f);
        Synth.BandPass(b, 700f, 0.7f);
        return b;
    }
}
