namespace Hopjack.Platform.Scenes;

public sealed partial class AssetLibrary
{
    /// <summary>
    /// Forgets the templates read so far, so that the next scene load reads their files again (a level
    /// reloaded after a template was edited on disk). Objects already built keep what they were built
    /// from. Main thread only, between frames.
    /// </summary>
    public void ForgetTemplates() => _templates.Clear();

    /// <summary>
    /// Runs <paramref name="load"/> (a scene load) with every template read again from its file. When the
    /// load throws, the templates read before are put back, so that the level still running keeps
    /// copying the versions it was built from (projectiles, effects) rather than a broken save. Main
    /// thread only, between frames.
    /// </summary>
    public T RereadingTemplates<T>(Func<T> load)
    {
        var kept = new Dictionary<string, Template>(_templates, StringComparer.Ordinal);
        _templates.Clear();
        try
        {
            return load();
        }
        catch
        {
            _templates.Clear();
            foreach (KeyValuePair<string, Template> entry in kept)
            {
                _templates[entry.Key] = entry.Value;
            }

            throw;
        }
    }
}
