/*
 * Starts the desktop game as a child process and judges it from outside, by exit code, standard
 * error and the files it leaves. One test draws the sandbox scene to a PNG and counts pixels by
 * colour in fixed regions, so the regions only fit a 1280x800 picture. The other starts the game
 * under four display settings it cannot use and expects a single line of explanation. Both keep
 * the picture and the store in a temporary folder, and skip where the machine cannot provide the
 * condition they need.
 */
using Raylib_cs;
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

/// <summary>The real window under a display (Xvfb in CI): the screenshot of the sandbox shows what a player sees.</summary>
public class RenderTests
{
    [SkippableFact]
    public void SandboxScreenshotShowsSkyGroundLitShapesWeaponAndButton()
    {
        Skip.IfNoDisplay("the renderer");
        using var tmp = new TempFolder();
        string png = tmp.File("sandbox.png");
        var (code, _, err) = DesktopProcess.Run(TimeSpan.FromSeconds(90),
            "--scene", "Sandbox", "--frames", "30", "--size", "1280x800", "--screenshot", png, "--prefs", tmp.File("prefs.db"));
        Assert.True(code == 0, err);

        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(800, img.Height);
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(img, x, y);

            // Sky: the top rows are blue (a tree top may cut in here and there).
            int sky = 0, samples = 0;
            // Seven rows of 32 columns give 224 samples, so at least 169 must be blue. The byte
            // channels widen to int in c.R + 40, so a bright red cannot wrap round and pass.
            for (int y = 2; y < 40; y += 6)
                for (int x = 10; x < 1280; x += 40) { var c = At(x, y); samples++; if (c.B > 150 && c.B > c.R + 40) sky++; }
            Assert.True(sky > samples * 3 / 4, $"only {sky} of {samples} top samples are sky blue");
            // Ground: the lower left is green grass.
            int green = 0;
            // 22 rows by 58 columns make 1276 samples, so a little under two thirds must be grass.
            for (int y = 560; y < 780; y += 10) for (int x = 20; x < 600; x += 10) { var c = At(x, y); if (c.G > c.R + 15 && c.G > c.B + 15) green++; }
            Assert.True(green > 800, $"only {green} grass samples");

            // Lit shapes: a red ball whose shading varies across it, and the yellow emissive sphere.
            int red = 0, minR = 255, maxR = 0;
            for (int y = 200; y < 600; y += 2)
                for (int x = 300; x < 900; x += 2)
                {
                    var c = At(x, y);
                    if (c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2) { red++; minR = Math.Min(minR, c.R); maxR = Math.Max(maxR, c.R); }
                }
            Assert.True(red > 300, $"red ball: {red} samples");
            Assert.True(maxR - minR > 60, $"the ball is flat: red from {minR} to {maxR}");

            // The weapon camera's rifle draws over the world at the lower right: near-black steel.
            int steel = 0;
            for (int y = 520; y < 700; y += 4) for (int x = 740; x < 1100; x += 4) { var c = At(x, y); if (c.R < 50 && c.G < 50 && c.B < 60) steel++; }
            Assert.True(steel > 150, $"rifle: {steel} samples");

            // GUI button: an orange face with light caption pixels inside.
            int orange = 0, caption = 0;
            // The grid holds 30 by 103, or 3090 samples. The face needs over 1200 of them, while
            // the thin strokes of the caption need only 40.
            for (int y = 705; y < 765; y += 2)
                for (int x = 1040; x < 1245; x += 2)
                {
                    var c = At(x, y);
                    if (c.R > 190 && c.G is > 80 and < 170 && c.B < 80) orange++;
                    if (c.R > 225 && c.G > 225 && c.B > 225) caption++;
                }
            Assert.True(orange > 1200, $"button face: {orange} samples");
            Assert.True(caption > 40, $"button caption: {caption} samples");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [SkippableTheory]
    [InlineData("unset", "display")]
    [InlineData(":77", "cannot be opened")]
    [InlineData("gl3.0", "OpenGL 3.3")]
    [InlineData("glsl1.20", "GLSL 1.20")]
    public void NoUsableDisplayIsOneLineNotACrash(string setting, string named)
    {
        // The two "gl" cases must get as far as creating a context, so they need a working
        // display; the other two make the display itself unusable.
        if (setting.StartsWith("gl")) Skip.IfNoDisplay("an old OpenGL");
        using var tmp = new TempFolder();
        var psi = DesktopProcess.StartInfo("--scene", "Sandbox", "--frames", "2", "--prefs", tmp.File("prefs.db"));
        // The variables are changed in the child's environment only, so the test process and later
        // tests keep their display.
        switch (setting)
        {
            case "unset": psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); break;
            case "gl3.0": psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.0"; break; // Mesa drivers only
            case "glsl1.20": psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.3"; psi.Environment["MESA_GLSL_VERSION_OVERRIDE"] = "120"; break;
            default: psi.Environment["DISPLAY"] = setting; break;
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read here. Left
        // unread, a full output pipe could block the child and this read with it.
        var outText = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(30000);
        // Exit code 0 means the override had no effect, so there is nothing to judge. The display
        // cases are not excused and fail on the next line instead.
        Skip.If(setting.StartsWith("gl") && p.ExitCode == 0, "this OpenGL driver ignores MESA_GL_VERSION_OVERRIDE.");
        Assert.Equal(1, p.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so "message\n" counts
        // as one line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.False(File.Exists(tmp.File("prefs.db")), "a run that cannot start must not create the store");
    }
}
