namespace Hopjack.Platform.Scenes;

public sealed partial class AssetLibrary
{
    /// <summary>
    /// Forgets the templates read so far, so that the next scene load reads their files again (a level
    /// reloaded after a template was edited on disk). Objects already built keep what they were built
    /// from. Main thread only, between frames.
    /// </summary>
    public void ForgetTemplates() => _templates.Clear();
}
