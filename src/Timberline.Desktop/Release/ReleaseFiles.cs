using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using Timberline.Core.Render;
using Timberline.Game.Content.Gui;

namespace Timberline.Desktop.Release;

/// <summary>
/// What a release folder holds beside the program: the icon as PNG and ICO, and on Linux a desktop
/// entry with the script that installs it for the player. All of it is made here, from the game's
/// own icon art; the publish step calls this through the hidden --write-release-files option.
/// </summary>
public static class ReleaseFiles
{
    public const string IconPng = "timberline.png";
    public const string IconIco = "timberline.ico";
    public const string DesktopEntry = "timberline.desktop";
    public const string InstallScript = "install-desktop-entry.sh";

    /// <summary>Sizes the ICO carries (each as a PNG entry, as every current Windows reads them).</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>"1.0.0" and, where the build knows it, the first seven digits of its commit.</summary>
    public static (string version, string? commit) Version()
    {
        string info = typeof(ReleaseFiles).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = info.IndexOf('+');
        if (plus < 0) return (info, null);
        string commit = info[(plus + 1)..];
        return (info[..plus], commit.Length > 7 ? commit[..7] : commit);
    }

    /// <summary>Writes the files for a platform ("linux-x64", "win-x64", "osx-arm64") into a folder; returns their names.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, string platform)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Write(string name, byte[] bytes) { File.WriteAllBytes(Path.Combine(folder, name), bytes); written.Add(name); }
        Write(IconPng, Png(GameIcon.Draw(256)));
        Write(IconIco, Ico(IcoSizes.Select(GameIcon.Draw)));
        if (platform.StartsWith("linux", StringComparison.Ordinal))
        {
            Write(DesktopEntry, Encoding.UTF8.GetBytes(DesktopEntryText("timberline", "timberline")));
            Write(InstallScript, Encoding.UTF8.GetBytes(InstallScriptText.Replace("\r", "")));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(Path.Combine(folder, InstallScript), (UnixFileMode)0b111_101_101);
        }
        return written;
    }

    /// <summary>A freedesktop.org entry; <paramref name="exec"/> and <paramref name="icon"/> are paths or names on the search path.</summary>
    public static string DesktopEntryText(string exec, string icon) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.0
        Name=Timberline
        GenericName=Hunting game
        Comment=A first-person hunting game
        Exec={exec}
        TryExec={exec}
        Icon={icon}
        Terminal=false
        Categories=Game;ActionGame;
        Keywords=hunting;sniper;rifle;

        """.Replace("\r", "");

    // Fills in where this folder is, so the menu finds the program and its icon wherever it was unpacked.
    private const string InstallScriptText = """
        #!/bin/sh
        # Adds Timberline to the desktop's application menu for this user.
        set -e
        here=$(cd "$(dirname "$0")" && pwd)
        apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
        mkdir -p "$apps"
        sed -e "s|^Exec=.*|Exec=\"$here/timberline\"|" -e "s|^TryExec=.*|TryExec=$here/timberline|" -e "s|^Icon=.*|Icon=$here/timberline.png|" \
            "$here/timberline.desktop" > "$apps/timberline.desktop"
        echo "Timberline added to the application menu ($apps/timberline.desktop)."

        """;

    /// <summary>The picture as a PNG file (8-bit RGBA, no filtering).</summary>
    public static byte[] Png(Texture2D picture)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; header[9] = 6; // 8 bits a channel, RGBA
        Chunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                int stride = picture.Width * 4;
                for (int y = 0; y < picture.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(picture.Pixels, y * stride, stride);
                }
            }
            Chunk(file, "IDAT", raw.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    // A chunk's CRC-32 runs over its type, then its data.
    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>An ICO file whose entries are PNG pictures.</summary>
    public static byte[] Ico(IEnumerable<Texture2D> pictures)
    {
        var pngs = pictures.Select(p => (p.Width, p.Height, data: Png(p))).ToList();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        foreach (var (width, height, data) in pngs)
        {
            w.Write((byte)(width >= 256 ? 0 : width)); w.Write((byte)(height >= 256 ? 0 : height));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var p in pngs) w.Write(p.data);
        w.Flush();
        return file.ToArray();
    }
}
