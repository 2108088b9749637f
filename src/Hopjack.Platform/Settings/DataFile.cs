using System.Text;
using System.Text.Json;

namespace Hopjack.Platform.Settings;

/// <summary>
/// The small files of the data folder (the settings, the window's place): read only when they are
/// regular files of a sane size, set aside under a name of their own when they cannot be used, and
/// written through a temporary file of this process that then replaces the file, so that a crash
/// mid-write leaves the previous file and two copies of the game on one folder never share a
/// temporary file. Holds no state.
/// </summary>
public static class DataFile
{
    /// <summary>The largest data file read, in bytes (1 MB): anything larger was not written by the game.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// Why the file at <paramref name="path"/> is no data file to read: larger than <see cref="MaxBytes"/>,
    /// or empty (a pipe or a device reads as empty too, and would hang or never end). Null when it can
    /// be read, and when there is nothing there.
    /// </summary>
    public static string? Unusable(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return null;
        }

        return info.Length > MaxBytes ? $"it is {info.Length} bytes, more than the {MaxBytes >> 20} MB a data file may be"
            : info.Length == 0 ? "it is empty, or a pipe or a device rather than a regular file"
            : null;
    }

    /// <summary>Reads a file that <see cref="Unusable"/> passed, refusing one that grew past <see cref="MaxBytes"/> meanwhile.</summary>
    public static string ReadText(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Sized for the file as it is (settings are read at every write), grown if it grew meanwhile,
        // never past one byte over the limit.
        byte[] buffer = new byte[(int)Math.Min(MaxBytes + 1L, Math.Max(stream.Length + 1L, 4096L))];
        int length = 0;
        int read;
        while ((read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
            if (length == buffer.Length)
            {
                if (buffer.Length > MaxBytes)
                {
                    break;
                }

                Array.Resize(ref buffer, (int)Math.Min(MaxBytes + 1L, buffer.Length * 2L));
            }
        }

        return length > MaxBytes
            ? throw new IOException($"it is more than the {MaxBytes >> 20} MB a data file may be")
            : Encoding.UTF8.GetString(buffer, 0, length);
    }

    /// <summary>
    /// Moves the file aside as <c>NAME.corrupt</c> (<c>.corrupt-2</c>, ... when one is there already:
    /// a file set aside before is never overwritten) and returns the new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        string aside = path + ".corrupt";
        for (int n = 2; Path.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{n}";
        }

        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Writes the JSON <paramref name="write"/> makes to a temporary file of this process, flushes it to
    /// disk and renames it over <paramref name="path"/>. On failure the temporary file is removed and the
    /// exception (<see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) goes to the caller.
    /// </summary>
    public static void Write(string path, Action<Utf8JsonWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string temp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                write(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Only this process ever writes this name; a leftover is harmless.
            }

            throw;
        }
    }
}
