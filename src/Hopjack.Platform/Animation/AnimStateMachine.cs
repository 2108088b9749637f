using Hopjack.Platform.Core;

namespace Hopjack.Platform.Animation;

/// <summary>
/// Runs an animation state machine asset on the bones below its object: each frame (in its update,
/// in game time) it advances the layers' states, fires transitions whose conditions hold, cross-fades,
/// mixes the layers by weight and writes the local position, rotation and scale of every bone a clip
/// animates. Limb solvers that run after all updates see the animated pose.
/// Parameters are set by identifier (<see cref="ParameterId"/>, computed once in class constants) or
/// by name; unknown parameters and layers are ignored. Disabling the component (<c>Enabled = false</c>)
/// switches the machine off: the bones stay where they are, free for physics (ragdolls), and nothing
/// is written until it is enabled again. Main thread only.
/// </summary>
public sealed class AnimStateMachine : Component, IWiredTriggerTarget
{
    /// <summary>The state machine asset run from creation; scene files name it (a file in <c>assets/animation</c>).</summary>
    public AnimStateMachineAsset? controller;

    private AnimMachineRuntime? _runtime;
    private SceneNode?[] _bones = [];

    /// <summary>The asset being run, or null when none is set.</summary>
    public AnimStateMachineAsset? Asset => _runtime?.Asset;

    /// <summary>Number of layers (0 without an asset).</summary>
    public int LayerCount => _runtime?.LayerCount ?? 0;

    /// <summary>
    /// The identifier of a parameter name: the same for the same name in every run, so classes keep
    /// them in read-only constants and pass them to the setters.
    /// </summary>
    public static int ParameterId(string name) => AnimParameterIds.Of(name);

    /// <summary>
    /// Runs <paramref name="asset"/> from its default states, binding the bones below this object by
    /// their paths and taking their current local transforms as the rest pose.
    /// </summary>
    public void Play(AnimStateMachineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var runtime = new AnimMachineRuntime(asset, this);
        _bones = new SceneNode?[runtime.BonePaths.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            SceneNode? bone = Node.Find(runtime.BonePaths[i]);
            _bones[i] = bone;
            if (bone is not null)
            {
                runtime.SetRestPose(i, new BonePose(bone.LocalPosition, bone.LocalRotation, bone.LocalScale));
            }
        }
        _runtime = runtime;
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(int id, bool value) => Set(id, AnimParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a bool parameter by name.</summary>
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(int id, float value) => Set(id, AnimParameterType.Float, value);

    /// <summary>Sets a float parameter by name.</summary>
    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    /// <summary>Sets a trigger; it stays set until a transition it lets fire consumes it.</summary>
    public void SetTrigger(int id) => Set(id, AnimParameterType.Trigger, 1f);

    /// <summary>Sets a trigger by name.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    /// <summary>
    /// Sets a parameter of any kind by name: a float takes <paramref name="value"/>, a bool is true
    /// unless it is 0, a trigger is set whatever the value. Unknown names do nothing.
    /// </summary>
    public void SetParameter(string name, float value)
    {
        int index = _runtime?.FindParameter(ParameterId(name)) ?? -1;
        if (index < 0)
        {
            return;
        }
        _runtime!.SetValue(index, _runtime.ParameterType(index) switch
        {
            AnimParameterType.Float => value,
            AnimParameterType.Bool => value != 0f ? 1f : 0f,
            _ => 1f,
        });
    }

    /// <summary>Clears a trigger that no transition has consumed.</summary>
    public void ResetTrigger(int id) => Set(id, AnimParameterType.Trigger, 0f);

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(int id) => Get(id, AnimParameterType.Bool) != 0f;

    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(int id) => Get(id, AnimParameterType.Float);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int id) => Get(id, AnimParameterType.Trigger) != 0f;

    /// <summary>Sets the weight (clamped to 0..1) with which layer <paramref name="layer"/> overrides the layers below; layer 0 always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (_runtime is not null && (uint)layer < (uint)_runtime.LayerCount)
        {
            _runtime.SetLayerWeight(layer, weight);
        }
    }

    /// <summary>The weight of a layer (0 when there is no such layer).</summary>
    public float GetLayerWeight(int layer) =>
        _runtime is not null && (uint)layer < (uint)_runtime.LayerCount ? _runtime.GetLayerWeight(layer) : 0f;

    /// <summary>The state a layer plays (the source while a cross-fade runs), or null.</summary>
    public AnimState? GetCurrentState(int layer) =>
        _runtime is not null && (uint)layer < (uint)_runtime.LayerCount ? _runtime.CurrentState(layer) : null;

    /// <summary>The destination of a layer's running cross-fade, or null.</summary>
    public AnimState? GetNextState(int layer) =>
        _runtime is not null && (uint)layer < (uint)_runtime.LayerCount ? _runtime.NextState(layer) : null;

    /// <summary>Normalised time of a layer's current state: 1 per play of its clip.</summary>
    public float GetNormalizedTime(int layer) =>
        _runtime is not null && (uint)layer < (uint)_runtime.LayerCount ? _runtime.NormalizedTime(layer) : 0f;

    /// <summary>True while a layer cross-fades.</summary>
    public bool IsInTransition(int layer) => GetNextState(layer) is not null;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (controller is not null && _runtime is null)
        {
            Play(controller);
        }
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        AnimMachineRuntime? runtime = _runtime;
        if (runtime is null)
        {
            return;
        }
        runtime.Update(Time.DeltaTime);
        runtime.BuildPose();
        ReadOnlySpan<BonePose> pose = runtime.Pose;
        AnimChannelMask[] masks = runtime.Masks;
        for (int i = 0; i < _bones.Length; i++)
        {
            SceneNode? bone = _bones[i];
            if (bone is null)
            {
                continue;
            }
            AnimChannelMask mask = masks[i];
            if ((mask & AnimChannelMask.Position) != 0)
            {
                bone.LocalPosition = pose[i].Position;
            }
            if ((mask & AnimChannelMask.Rotation) != 0)
            {
                bone.LocalRotation = pose[i].Rotation;
            }
            if ((mask & AnimChannelMask.Scale) != 0)
            {
                bone.LocalScale = pose[i].Scale;
            }
        }
    }

    private void Set(int id, AnimParameterType type, float value)
    {
        if (_runtime is null)
        {
            return;
        }
        int index = _runtime.FindParameter(id);
        if (index >= 0 && _runtime.ParameterType(index) == type)
        {
            _runtime.SetValue(index, value);
        }
    }

    private float Get(int id, AnimParameterType type)
    {
        if (_runtime is null)
        {
            return 0f;
        }
        int index = _runtime.FindParameter(id);
        return index >= 0 && _runtime.ParameterType(index) == type ? _runtime.GetValue(index) : 0f;
    }
}
