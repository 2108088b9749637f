namespace Hopjack.Game.Ik;

/// <summary>
/// A limb solver that measures its segment lengths (and may lay out its handles) from the bones' current
/// pose: the "Initialize Bones" command of the level tools.
/// </summary>
public interface IBoneInitializer
{
    /// <summary>Measures the lengths from the bones as they stand now and stores them (moving handles where the solver lays them out).</summary>
    void InitializeBones();

    /// <summary>Adds the scene fields the command sets, by their scene-data names, with their values now.</summary>
    void GetMeasuredFields(List<KeyValuePair<string, float>> fields);
}
