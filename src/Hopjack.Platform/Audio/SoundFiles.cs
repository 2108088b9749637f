using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Audio;

/// <summary>
/// Where the sounds that scene data names live: <c>sounds/NAME.wav</c> in the asset folder. Names are
/// plain names like scene names; anything that could leave the folder is refused.
/// </summary>
public static class SoundFiles
{
    /// <summary>The sounds' folder inside the asset folder.</summary>
    public const string Folder = "sounds";

    /// <summary>The extension of the sound files.</summary>
    public const string Extension = ".wav";

    /// <summary>The full path of sound <paramref name="name"/> under <paramref name="assetRoot"/>, or null for a name that is not plain.</summary>
    public static string? PathOf(string assetRoot, string name)
    {
        if (!AssetLibrary.IsSafeName(name))
        {
            return null;
        }

        string dir = Path.GetFullPath(Path.Combine(assetRoot, Folder));
        string full = Path.GetFullPath(Path.Combine(dir, name + Extension));
        return full.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
