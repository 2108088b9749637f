namespace Hopjack.Platform.Animation;

/// <summary>
/// A state machine as designed: parameters and layers. Loaded once per name (see
/// <c>AnimationLibrary</c>) and shared by every <see cref="AnimStateMachine"/> that runs it. Immutable.
/// </summary>
public sealed class AnimStateMachineAsset
{
    /// <summary>Builds an asset.</summary>
    /// <exception cref="ArgumentException">No layers, or two parameters with one name.</exception>
    public AnimStateMachineAsset(string name, AnimParameter[] parameters, AnimLayer[] layers)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(layers);
        if (layers.Length == 0)
        {
            throw new ArgumentException($"State machine \"{name}\" has no layers.", nameof(layers));
        }
        for (int i = 0; i < parameters.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (parameters[j].Id == parameters[i].Id)
                {
                    throw new ArgumentException($"State machine \"{name}\": parameters \"{parameters[j].Name}\" and \"{parameters[i].Name}\" share one identifier.", nameof(parameters));
                }
            }
        }
        Name = name;
        Parameters = parameters;
        Layers = layers;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The declared parameters.</summary>
    public IReadOnlyList<AnimParameter> Parameters { get; }

    /// <summary>The layers; index 0 is the base layer.</summary>
    public IReadOnlyList<AnimLayer> Layers { get; }

    /// <summary>Index of the parameter named <paramref name="name"/>, or −1.</summary>
    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (Parameters[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }
}
