/*
 * Checks the files that go out with a release, and the version and help texts. The icon is drawn,
 * written as PNG and ICO, and read back by ReadPng, which uses its own Crc32 so that a mistake in
 * the writer can't hide in shared code. The platform test writes a whole release folder and, on
 * Linux, runs its install script against a temporary data folder.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Timberline.Desktop;
using Timberline.Desktop.Release;
using Timberline.Game.Content.Gui;
using Timberline.Tests.Support;

namespace Timberline.Tests.Desktop;

public class ReleaseFilesTests
{
    /// <summary>Reads our PNG back: signature, every chunk's CRC, the header, and the pixels after inflating.</summary>
    private static (int w, int h, byte[] rgba) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte type, the body
        // and a 4-byte CRC, so each step is 12 + len, and 12 for an empty chunk.
        for (int at = 8; at < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The CRC covers the type and the body but not the length, hence 4 + len bytes from at
            // + 4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + len)), crc);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(body); h = BinaryPrimitives.ReadInt32BigEndian(body[4..]); Assert.Equal(new byte[] { 8, 6 }, body[8..10].ToArray()); }
            // The compressed data is one stream that may be split over several chunks, so the
            // bodies are joined before inflating.
            if (type == "IDAT") idat.Write(body);
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        var raw = rows.ToArray();
        // Each row has one filter byte before its pixels: at 256 wide that is 1025 bytes, and
        // 262400 for 256 rows.
        Assert.Equal(h * (1 + w * 4), raw.Length);
        var rgba = new byte[w * h * 4];
        // Filter 0 means the row is stored as it is, so it can be copied; any other filter would
        // have to be undone first.
        for (int y = 0; y < h; y++) { Assert.Equal(0, raw[y * (1 + w * 4)]); Array.Copy(raw, y * (1 + w * 4) + 1, rgba, y * w * 4, w * 4); }
        return (w, h, rgba);
    }

    // Bit by bit, as the PNG book gives it (the writer uses a table).
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            // Shifts out the lowest bit and mixes in the polynomial when that bit was 1: 2 becomes
            // 1, and 1 becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void TheIconIsDrawnAndItsPngAndIcoFilesHoldExactlyThatPicture()
    {
        var icon = GameIcon.Draw(256);
        // A rounded tile: clear corners, a solid middle, and more than a couple of colours.
        Assert.Equal(0, icon.GetPixel(0, 0).A, 3);
        Assert.Equal(1f, icon.GetPixel(128, 60).A, 2);
        // Reads each pixel's four bytes as one int, so different colours can be counted as
        // different numbers.
        Assert.True(Enumerable.Range(0, icon.Pixels.Length / 4).Select(i => BitConverter.ToInt32(icon.Pixels, i * 4)).Distinct().Count() > 50);

        var (w, h, rgba) = ReadPng(ReleaseFiles.Png(icon));
        Assert.Equal((256, 256), (w, h));
        Assert.Equal(icon.Pixels, rgba);

        var ico = ReleaseFiles.Ico(ReleaseFiles.IcoSizes.Select(GameIcon.Draw));
        Assert.Equal((0, 1, ReleaseFiles.IcoSizes.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        for (int i = 0; i < ReleaseFiles.IcoSizes.Length; i++)
        {
            // The header takes 6 bytes and each entry 16, so the third entry starts at 38.
            int entry = 6 + 16 * i, size = ReleaseFiles.IcoSizes[i];
            // The width has a single byte, so 256 is stored as 0, while any smaller size stands as
            // it is.
            Assert.Equal(size % 256, ico[entry]);
            int length = BitConverter.ToInt32(ico, entry + 8), offset = BitConverter.ToInt32(ico, entry + 12);
            // Each entry points to a complete PNG, so the same reader checks it, CRCs included.
            var (pw, ph, _) = ReadPng(ico[offset..(offset + length)]);
            Assert.Equal((size, size), (pw, ph));
        }
    }

    [Theory]
    [InlineData("linux-x64", true)]
    [InlineData("win-x64", false)]
    [InlineData("osx-arm64", false)]
    public void EachPlatformGetsItsFilesAndLinuxADesktopEntryThatInstallsWhereverItWasUnpacked(string platform, bool linux)
    {
        using var tmp = new TempFolder();
        // The blank in the folder name is there on purpose: it puts the install script's quoting
        // to the test.
        string folder = tmp.File("Timberline " + platform);
        var names = ReleaseFiles.WriteAll(folder, platform);
        Assert.Equal(linux ? 4 : 2, names.Count);
        Assert.All(names, n => Assert.True(new FileInfo(Path.Combine(folder, n)).Length > 0));
        if (!linux) return;
        string entry = File.ReadAllText(Path.Combine(folder, ReleaseFiles.DesktopEntry));
        Assert.StartsWith("[Desktop Entry]\n", entry);
        // As shipped, the entry has bare names; the install script puts in the full paths checked
        // further down.
        Assert.Contains("\nExec=timberline\n", entry);
        Assert.Contains("\nIcon=timberline\n", entry);
        if (!OperatingSystem.IsLinux()) return;

        // XDG_DATA_HOME sends the installed entry to the temporary folder, away from the menu of
        // whoever runs the tests.
        var run = Process.Start(new ProcessStartInfo("sh", [Path.Combine(folder, ReleaseFiles.InstallScript)])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, Environment = { ["XDG_DATA_HOME"] = tmp.File("data") },
        })!;
        Assert.True(run.WaitForExit(10_000));
        Assert.Equal(0, run.ExitCode);
        string installed = File.ReadAllText(tmp.File("data/applications/timberline.desktop"));
        // A folder name with a blank in it stays one argument.
        Assert.Contains($"\nExec=\"{folder}/timberline\"\n", installed);
        // Icon is a single value, not a command line split into arguments, so its path has no
        // quotes despite the blank.
        Assert.Contains($"\nIcon={folder}/timberline.png\n", installed);
    }

    [Fact]
    public void VersionAndHelpSpeakToAPlayer()
    {
        var version = new StringWriter();
        Assert.Equal(0, Cli.Run(["--version"], version, new StringWriter()));
        // The build part is optional, so a build without that mark passes too, but nothing may
        // follow the one line.
        Assert.Matches(@"^Timberline \d+\.\d+\.\d+( \(build [0-9a-f]+\))?\r?\n$", version.ToString());

        var help = new StringWriter();
        Assert.Equal(0, Cli.Run(["--help"], help, new StringWriter()));
        Assert.Contains("Run it without options to play", help.ToString());
        Assert.Contains("--export-log", help.ToString());
        Assert.DoesNotContain("--write-release-files", help.ToString());
    }
}
