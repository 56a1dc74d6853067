using System.Runtime.InteropServices;
using Timberline.Core.Diagnostics;

namespace Timberline.Desktop.Hosting;

/// <summary>
/// Checks, before the first frame, that a file the run will write can be written: a bad target is a
/// one-line usage error (exit 2) and nothing is run or written. Every option that writes a file
/// (state dump, recording, screenshot, audio, logs) goes through <see cref="Check"/>.
/// </summary>
public static class OutputTargets
{
    /// <summary>
    /// The full path of a file the run will write, or a <see cref="UsageException"/> saying why not:
    /// an empty or unusable name, a folder, a missing or unwritable folder, something that is not a
    /// regular file (a device such as /dev/full, a pipe), a file that cannot be written, or a name
    /// without the extension the format needs (<paramref name="extension"/>, e.g. ".png").
    /// </summary>
    /// <summary>Longest file name echoed in a message (names are shown whole up to here).</summary>
    public const int PathLength = 300;

    public static string Check(string option, string path, string? extension = null)
    {
        string shown = SafeText.OneLine(path, PathLength);
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException($"{option}: the file name is empty");
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { throw new UsageException($"{option}: '{shown}' is not a usable file name"); }
        if (path.IndexOfAny(new[] { '\0' }) >= 0 || full.Any(char.IsControl)) throw new UsageException($"{option}: '{shown}' is not a usable file name");
        switch (FileKinds.Of(full))
        {
            case FileKind.Directory: throw new UsageException($"{option}: '{shown}' is a folder, not a file");
            case FileKind.Other: throw new UsageException($"{option}: '{shown}' is not a regular file (a device or a pipe); name a file");
            case FileKind.Regular when extension is null || full.EndsWith(extension, StringComparison.OrdinalIgnoreCase):
                if (!FileKinds.CanWrite(full)) throw new UsageException($"{option}: '{shown}' cannot be written (no permission or a read-only disk)");
                return full;
        }
        if (extension is not null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{option}: '{shown}' must be a {extension} file");
        string? dir = Path.GetDirectoryName(full);
        if (dir is null) throw new UsageException($"{option}: '{shown}' is not a usable file name");
        if (FileKinds.Of(dir) != FileKind.Directory) throw new UsageException($"{option}: the folder of '{shown}' does not exist");
        if (!FileKinds.CanWrite(dir)) throw new UsageException($"{option}: the folder of '{shown}' cannot be written (no permission or a read-only disk)");
        return full;
    }

    /// <summary>Two options may not name the same file (the later one would overwrite the other, or the store).</summary>
    public static void CheckDistinct(params (string option, string? path)[] targets)
    {
        var comparer = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
        for (int i = 0; i < targets.Length; i++)
            for (int j = i + 1; j < targets.Length; j++)
                if (targets[i].path is { } a && a != "-" && targets[j].path is { } b && comparer.Equals(a, b))
                    throw new UsageException($"{targets[i].option} and {targets[j].option} name the same file '{SafeText.OneLine(a, PathLength)}'");
    }
}

internal enum FileKind { Missing, Regular, Directory, Other }

/// <summary>What a path names, and whether it may be written, asked without opening it (a pipe would block).</summary>
internal static unsafe partial class FileKinds
{
    private const string Native = "libSystem.Native";
    private const int FileTypeMask = 0xF000, RegularFile = 0x8000, DirectoryFile = 0x4000, WriteAccess = 2;

    [LibraryImport(Native, EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, byte* status);

    [LibraryImport(Native, EntryPoint = "SystemNative_Access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // The runtime's own status record: flags, then the mode with the file type bits.
                byte* status = stackalloc byte[512];
                if (Stat(path, status) != 0) return FileKind.Missing;
                return (*(int*)(status + 4) & FileTypeMask) switch
                {
                    RegularFile => FileKind.Regular,
                    DirectoryFile => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static bool CanWrite(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { return Access(path, WriteAccess) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Directory.Exists(path) || !new FileInfo(path).IsReadOnly;
    }
}
