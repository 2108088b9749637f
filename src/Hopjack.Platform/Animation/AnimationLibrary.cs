using System.Reflection;
using System.Runtime.CompilerServices;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Animation;

/// <summary>
/// Loads and caches the animation assets of the project: state machines from
/// <c>assets/animation/NAME.json</c> and clips from <c>assets/animation/clips/NAME.json</c>, each
/// parsed once per asset folder and shared. State behaviours are found by class name among the
/// non-abstract <see cref="AnimStateBehaviour"/> subclasses of the engine's and the game's
/// assemblies. Thread-safe. A missing or broken file is a <see cref="SceneDataException"/> naming
/// the file and the place in it.
/// </summary>
public sealed class AnimationLibrary
{
    private static readonly ConditionalWeakTable<AssetLibrary, AnimationLibrary> Libraries = [];

    /// <summary>The folder of state machines, under the asset root.</summary>
    public const string MachineFolder = "animation";

    /// <summary>The folder of clips, under the asset root.</summary>
    public const string ClipFolder = "animation/clips";

    private readonly Dictionary<string, AnimStateMachineAsset> _machines = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimClip> _clips = new(StringComparer.Ordinal);
    private readonly AssetLibrary _assets;
    private readonly Lock _lock = new();
    private Dictionary<string, Type>? _behaviours;

    private AnimationLibrary(AssetLibrary assets) => _assets = assets;

    /// <summary>The library of the asset folder <paramref name="assets"/>.</summary>
    public static AnimationLibrary For(AssetLibrary assets) => Libraries.GetValue(assets, static a => new AnimationLibrary(a));

    /// <summary>The state machine named <paramref name="name"/>.</summary>
    public AnimStateMachineAsset GetMachine(string name)
    {
        using Lock.Scope held = _lock.EnterScope();
        if (_machines.TryGetValue(name, out AnimStateMachineAsset? machine))
        {
            return machine;
        }
        string file = $"{MachineFolder}/{name}.json";
        string json = _assets.ReadText(MachineFolder, name, "animation state machine");
        machine = AnimAssetParser.ParseMachine(name, file, json, GetClip, FindBehaviour);
        _machines[name] = machine;
        return machine;
    }

    /// <summary>The clip named <paramref name="name"/>.</summary>
    public AnimClip GetClip(string name)
    {
        using Lock.Scope held = _lock.EnterScope();
        if (_clips.TryGetValue(name, out AnimClip? clip))
        {
            return clip;
        }
        string file = $"{ClipFolder}/{name}.json";
        string json = _assets.ReadText(ClipFolder, name, "animation clip");
        clip = AnimAssetParser.ParseClip(name, file, json);
        _clips[name] = clip;
        return clip;
    }

    private Type? FindBehaviour(string name)
    {
        if (_behaviours is null)
        {
            _behaviours = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (Assembly a in _assets.Registry.Assemblies)
            {
                foreach (Type t in a.GetTypes())
                {
                    if (!t.IsAbstract && typeof(AnimStateBehaviour).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                    {
                        _behaviours[t.Name] = t;
                    }
                }
            }
        }
        return _behaviours.GetValueOrDefault(name);
    }
}
