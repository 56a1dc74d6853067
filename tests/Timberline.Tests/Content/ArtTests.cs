/*
 * Checks the generated sounds, button styles and pictures by looking at their raw data. Sounds are
 * tested for length, loudness, repeatability and depth of tone, styles for caption and
 * backgrounds, and the scope picture for its alpha at chosen pixels.
 */
using Timberline.Game.Content;

namespace Timberline.Tests.Content;

public class ArtTests
{
    public static TheoryData<string> SoundNames => new()
    {
        "shot1", "shot7", "bolt_start", "bolt_end", "reload_start", "reload_end", "case_drop", "impact_flesh", "impact_ground",
        "impact_wood", "impact_rock", "death_stag", "death_rabbit", "death_wolf", "death_boar", "death_eagle", "death_duck",
        "death_lion", "death_bear", "ambience_day", "ambience_night", "menu_music", "level_music", "click", "warning",
        "success", "failure", "something_unknown",
    };

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void EverySoundIsAudibleAndRepeatable(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.True(clip.Length > 0.02f, $"{name} is too short");
        // The cast to int matters because Math.Abs throws on the lowest short value. One sample
        // beyond 3000, about 9% of full scale, is enough.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 3000);
        var again = Timberline.Game.Content.Sound.SoundLibrary.Make(name);
        Assert.Equal(clip.Samples, again.Samples);
    }

    [Fact]
    public void HeavierRiflesSoundDeeper()
    {
        static double LowShare(short[] s)
        {
            // Share of energy left after a crude low-pass: more for a deeper report.
            double all = 0, low = 0, y = 0;
            // The filter value y moves 5% of the way to each sample, so a steady 1000 gives 50,
            // then 97.5. Fast swings cancel out and slow ones get through.
            foreach (var v in s) { y += 0.05 * (v - y); all += (double)v * v; low += y * y; }
            return low / all;
        }
        Assert.True(LowShare(GameSounds.Get("shot7").Samples) > LowShare(GameSounds.Get("shot1").Samples));
    }

    [Theory]
    [InlineData("next", "NEXT")]
    [InlineData("retry", "RETRY")]
    [InlineData("level3", "3")]
    [InlineData("buy", "BUY")]
    public void ButtonStylesCarryTheirCaption(string style, string caption)
    {
        var s = GameStyles.Get(style);
        Assert.Equal(caption, s.Caption);
        Assert.NotNull(s.Normal.Background);
        Assert.NotNull(s.Hover.Background);
    }

    [Fact]
    public void ScopePictureIsOpaqueOutsideAndClearInTheLens()
    {
        var t = GamePictures.Get("scope1");
        // Pixels are four bytes each, row by row, with alpha last. In a picture 512 wide, (2, 2)
        // reads byte 4107.
        int Alpha(int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];
        Assert.Equal(255, Alpha(2, 2));
        // This point lies off both centre axes, so the reticle's lines do not cover it.
        Assert.True(Alpha(t.Width / 2 + t.Width / 5, t.Height / 2 + t.Height / 5) < 40, "the lens should be see-through");
        Assert.True(Alpha(t.Width / 2 + 1, t.Height / 2 + t.Height / 4) > 200, "the reticle's vertical post");
    }
}
