using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// Raylib knows the common controllers from its built-in mappings. A controller it does not know can be
/// taught with a file of SDL game controller mappings (the community database's format, one controller a
/// line) named <see cref="FileName"/> in the data folder, read when the window opens.
/// </summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>Loads the data folder's mappings, if it has any; one line when they cannot be used, else null.</summary>
    public static string? Load(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return null;
        }

        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the gamepad mappings in {path} cannot be read ({e.Message}); the built-in ones are used";
        }

        return Raylib.SetGamepadMappings(text) > 0
            ? null
            : $"the gamepad mappings in {path} are not in the SDL game controller format; the built-in ones are used";
    }
}
