using System.Globalization;
using Timberline.Core.Diagnostics;

namespace Timberline.Desktop.Prefs;

/// <summary>
/// One game per store: a lock file beside the store ("prefs.db.lock"), held for the whole run. Two
/// games on one store would each write from their own copy of the values and lose each other's
/// bookings, so a second game is refused before it opens anything. The lock is the system's file
/// lock, so it goes away with the process however it ends; the file itself stays.
/// </summary>
public sealed class StoreLock : IDisposable
{
    private FileStream? file;

    private StoreLock(FileStream? file) => this.file = file;

    public static string LockPathOf(string storePath) => storePath + ".lock";

    /// <summary>
    /// Takes the lock, or throws a <see cref="UsageException"/> naming the store when another game holds
    /// it. Where no lock file can be made (a read-only folder) there is nothing to protect: the store
    /// cannot be written either, and the run goes on without the lock.
    /// </summary>
    public static StoreLock Acquire(string storePath)
    {
        string path = LockPathOf(storePath);
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                f.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                f.Write(pid);
                f.Flush();
            }
            catch (IOException) { } // the lock holds without the note
            return new StoreLock(f);
        }
        catch (IOException) when (File.Exists(path) && HeldByAnother(path, out string holder))
        {
            throw new UsageException($"the store '{SafeText.OneLine(storePath, 400)}' is in use by another game{holder}; close that game first, or give this one its own store with --prefs");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StoreLock(null);
        }
    }

    // Asked again so a lock file that failed for another reason (a full disk) is not taken for a running game.
    private static bool HeldByAnother(string path, out string holder)
    {
        holder = "";
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            try
            {
                using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var buffer = new byte[16];
                int n = read.Read(buffer, 0, buffer.Length);
                if (int.TryParse(System.Text.Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                    holder = $" (process {pid})";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>True when the lock is really held (false where no lock file could be made).</summary>
    public bool Held => file is not null;

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
