namespace Hopjack.Platform.Scenes;

/// <summary>
/// Persistence hooks of a component or nested data object: called before its fields are saved and
/// after they are loaded from scene data (for instance to rebuild a dictionary from two lists).
/// </summary>
public interface ISceneDataCallbacks
{
    /// <summary>Called before the fields are written out.</summary>
    void OnBeforeSerialize();

    /// <summary>Called after every field has been set from scene data, before the creation hook.</summary>
    void OnAfterDeserialize();
}
