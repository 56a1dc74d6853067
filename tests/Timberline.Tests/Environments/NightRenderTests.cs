/*
 * Runs the game as a separate process on a night level, lets it save a screenshot, and judges that
 * picture by its mean luminance and its share of green pixels. It needs a display and is skipped
 * without one.
 */
using Raylib_cs;
using Timberline.Tests.Support;
using Xunit.Abstractions;

namespace Timberline.Tests.Environments;

/// <summary>Night levels seen in the real window: readable, not pitch black; night vision green, moonlight not.</summary>
public class NightRenderTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("Level1", "Wolflevel3", true)]
    [InlineData("Level2", "Eaglelevel5", true)]
    [InlineData("Level3", "Staglevel2", false)]
    public void ANightLevelIsReadable(string scene, string flag, bool nightVision)
    {
        Skip.IfNoDisplay("the night look");
        using var tmp = new TempFolder();
        string png = tmp.File("night.png");
        // The size given here and the loops below belong together, because their bounds are pixels
        // of a 1280x800 picture.
        var (code, _, err) = DesktopProcess.Run(TimeSpan.FromSeconds(120),
            "--scene", scene, "--set", flag + "=1", "--set", "Gun=1", "--frames", "40", "--size", "1280x800", "--screenshot", png, "--prefs", tmp.File("prefs.db"));
        Assert.True(code == 0, err);
        var img = Raylib.LoadImage(png);
        try
        {
            // The landscape right of the briefing panel, above the rifle.
            int n = 0, green = 0;
            double lum = 0;
            for (int y = 220; y < 540; y += 8)
                for (int x = 660; x < 1270; x += 8)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    n++;
                    lum += 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                    // Green must lead both other channels by more than 20 of 255: (40, 70, 45)
                    // counts, (40, 55, 45) does not. The grid has 40 rows of 77 samples, 3080 in
                    // all, so night vision needs more than 1540 green ones and moonlight fewer
                    // than 1078.
                    if (c.G > c.R + 20 && c.G > c.B + 20) green++;
                }
            lum /= n;
            output.WriteLine($"{scene} {flag}: mean luminance {lum:0.0}, green {green} of {n}");
            Assert.True(lum > (nightVision ? 35 : 12), $"too dark: mean luminance {lum:0.0}");
            Assert.True(lum < 170, $"not a night: mean luminance {lum:0.0}");
            if (nightVision) Assert.True(green > n * 0.5, $"night vision not green: {green} of {n}");
            else Assert.True(green < n * 0.35, $"moonlight should not look like night vision: {green} of {n}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
