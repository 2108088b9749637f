using System.Text.Json;
using Hopjack.Platform.Settings;

namespace Hopjack.Desktop.Windowing;

/// <summary>
/// The window's remembered placement, <c>window.json</c> in the data folder. It is written the way
/// the game's settings are (<see cref="DataFile.Write"/>: a temporary file of this process flushed to
/// disk, then renamed over the old one), so a crash mid-write leaves the previous file. A file that
/// cannot be read (broken JSON, larger than 1 MB, empty or not a regular file) is set aside as
/// <c>window.json.corrupt</c> (<c>.corrupt-2</c>, ... when one is there already) and the window opens at
/// its default place; <see cref="Problem"/> says so once for the host to show.
/// </summary>
internal sealed class PlacementFile(string folder)
{
    public const string FileName = "window.json";

    public string FilePath { get; } = Path.Combine(folder, FileName);

    /// <summary>A one-line description of the last problem met reading or writing, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The remembered placement, or null when there is none (or it was unreadable).</summary>
    public WindowPlacement? Load()
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }
        try
        {
            if (DataFile.Unusable(FilePath) is { } why)
            {
                throw new IOException(why);
            }
            using var doc = JsonDocument.Parse(DataFile.ReadText(FilePath));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("expected an object with x, y, width, height, monitor and fullscreen");
            }
            var window = new ScreenRect(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"));
            if (window.Width < 1 || window.Height < 1)
            {
                throw new JsonException("'width' and 'height' must be at least 1");
            }
            int monitor = Int(root, "monitor");
            if (!root.TryGetProperty("fullscreen", out JsonElement full) || full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new JsonException("'fullscreen' must be true or false");
            }
            return new WindowPlacement(window, monitor, full.GetBoolean());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return null;
        }
    }

    /// <summary>Writes <paramref name="placement"/>; a failure is kept in <see cref="Problem"/>.</summary>
    public void Save(WindowPlacement placement)
    {
        Problem = null;
        try
        {
            DataFile.Write(FilePath, writer =>
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", placement.Window.X);
                writer.WriteNumber("y", placement.Window.Y);
                writer.WriteNumber("width", placement.Window.Width);
                writer.WriteNumber("height", placement.Window.Height);
                writer.WriteNumber("monitor", placement.Monitor);
                writer.WriteBoolean("fullscreen", placement.Fullscreen);
                writer.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"the window's place could not be saved to {FilePath}: {e.Message}";
        }
    }

    private static int Int(JsonElement root, string name)
        => root.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
            ? i
            : throw new JsonException($"'{name}' must be a whole number");

    private void SetAside(string reason)
    {
        try
        {
            string aside = DataFile.MoveAside(FilePath);
            Problem = $"the window file {FilePath} was unreadable ({reason}); it was moved to {aside} and the window opens at its default place";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"the window file {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); the window opens at its default place";
        }
    }
}
