namespace Hopjack.Platform.Animation;

/// <summary>The stable name-to-identifier conversion of animation parameters (32-bit FNV-1a over the name's UTF-16 code units).</summary>
internal static class AnimParameterIds
{
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return unchecked((int)hash);
    }
}
