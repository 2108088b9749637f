/*
 * Plays a state machine asset in two separate steps. Update moves each layer's clock, tests
 * transitions against the shared parameter values and notifies state behaviours; BuildPose then
 * reads those clocks and values and writes the pose without changing them. Bones are addressed by
 * slot, an index given out in the constructor that is common to the rest pose, the scratch
 * buffers, the masks and the result. Layers run from 0 upwards in both steps, and the order
 * matters: a lower layer can use up a trigger before a higher one sees it, and a higher layer
 * poses on top of the result below it.
 */
using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Animation;

/// <summary>
/// The running side of one state machine: parameter values, each layer's current state, clock and
/// cross-fade, the behaviours of its states, and the pose it builds for its bones. Everything is
/// allocated at construction; <see cref="Update"/> and <see cref="BuildPose"/> allocate nothing.
/// </summary>
internal sealed class AnimMachineRuntime
{
    private readonly AnimStateMachineAsset _asset;
    private readonly AnimStateMachine? _owner;
    private readonly AnimParameterType[] _types;
    /// <summary>
    /// Parameters of every type are held as floats: a bool or trigger counts as set when its value
    /// is not 0.
    /// </summary>
    private readonly float[] _values;
    private readonly Dictionary<int, int> _parameterIndex;
    private readonly float[] _weights;
    private readonly LayerRun[] _runs;

    // [layer][state] -> slot of each channel of the state's clip.
    private readonly int[][][] _channelSlots;

    // [layer][state][motion] -> slot of each channel of a blend state's clips (null for other states).
    private readonly int[][][][] _blendSlots;

    // [layer][state] -> behaviours of the state.
    private readonly AnimStateBehaviour[][][] _behaviours;

    private readonly BonePose[] _rest;
    private readonly BonePose[] _pose;
    /// <summary>
    /// Working buffers reused by every layer: A takes the current state, B the state being faded
    /// in, and the blend buffer the second clip of a blend state. Their contents mean nothing
    /// between calls, and sharing them rules out building two poses of one machine at the same
    /// time.
    /// </summary>
    private readonly BonePose[] _scratchA;
    private readonly BonePose[] _scratchB;
    private readonly BonePose[] _scratchBlend;
    private bool _started;

    public AnimMachineRuntime(AnimStateMachineAsset asset, AnimStateMachine? owner)
    {
        _asset = asset;
        _owner = owner;
        int parameterCount = asset.Parameters.Count;
        _types = new AnimParameterType[parameterCount];
        _values = new float[parameterCount];
        _parameterIndex = new Dictionary<int, int>(parameterCount);
        for (int i = 0; i < parameterCount; i++)
        {
            AnimParameter p = asset.Parameters[i];
            _types[i] = p.Type;
            _values[i] = p.DefaultValue;
            // If two parameters share an id, the later one wins the lookup.
            _parameterIndex[p.Id] = i;
        }

        var slotOf = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new List<string>();
        var masks = new List<AnimChannelMask>();

        // Gives every bone a clip animates one slot, shared by all the clips that animate it.
        int[] SlotsOf(AnimClip? clip)
        {
            // A state without a clip gets an empty slot array, so lookups by layer and state need
            // no null test.
            AnimChannel[] channels = clip?.ChannelArray ?? [];
            int[] slots = new int[channels.Length];
            for (int c = 0; c < channels.Length; c++)
            {
                if (!slotOf.TryGetValue(channels[c].BonePath, out int slot))
                {
                    slot = paths.Count;
                    slotOf.Add(channels[c].BonePath, slot);
                    paths.Add(channels[c].BonePath);
                    masks.Add(AnimChannelMask.None);
                }
                slots[c] = slot;
                // Masks add up over all clips: if one clip moves "Hips" and another turns it, they
                // share a slot whose mask is Position | Rotation.
                masks[slot] |= channels[c].Target switch
                {
                    AnimChannelTarget.Position => AnimChannelMask.Position,
                    AnimChannelTarget.Rotation => AnimChannelMask.Rotation,
                    _ => AnimChannelMask.Scale,
                };
            }
            return slots;
        }

        int layerCount = asset.Layers.Count;
        _weights = new float[layerCount];
        _runs = new LayerRun[layerCount];
        _channelSlots = new int[layerCount][][];
        _blendSlots = new int[layerCount][][][];
        _behaviours = new AnimStateBehaviour[layerCount][][];
        for (int l = 0; l < layerCount; l++)
        {
            AnimLayer layer = asset.Layers[l];
            // Layer 0 ignores the weight in the asset, since there is no pose below it to mix
            // with.
            _weights[l] = l == 0 ? 1f : layer.Weight;
            _runs[l].State = layer.DefaultState;
            _channelSlots[l] = new int[layer.States.Count][];
            _behaviours[l] = new AnimStateBehaviour[layer.States.Count][];
            _blendSlots[l] = new int[layer.States.Count][][];
            for (int s = 0; s < layer.States.Count; s++)
            {
                AnimState state = layer.States[s];
                _channelSlots[l][s] = SlotsOf(state.Clip);
                if (state.Blend is { } blend)
                {
                    int[][] perMotion = new int[blend.MotionArray.Length][];
                    for (int m = 0; m < perMotion.Length; m++)
                    {
                        perMotion[m] = SlotsOf(blend.MotionArray[m].Clip);
                    }
                    _blendSlots[l][s] = perMotion;
                }
                var behaviours = new AnimStateBehaviour[state.BehaviourTypes.Count];
                for (int b = 0; b < behaviours.Length; b++)
                {
                    // Behaviours are created per machine, so they can hold state of their own. The
                    // type needs a public parameterless constructor and must derive from
                    // AnimStateBehaviour, or construction of the machine throws.
                    behaviours[b] = (AnimStateBehaviour)Activator.CreateInstance(state.BehaviourTypes[b])!;
                }
                _behaviours[l][s] = behaviours;
            }
        }
        BonePaths = [.. paths];
        Masks = [.. masks];
        _rest = new BonePose[BonePaths.Length];
        // Until SetRestPose is called for a slot, its bone rests at the parent's origin, unrotated
        // and unscaled.
        Array.Fill(_rest, new BonePose(Vec3.Zero, Quat.Identity, Vec3.One));
        _pose = new BonePose[BonePaths.Length];
        _scratchA = new BonePose[BonePaths.Length];
        _scratchB = new BonePose[BonePaths.Length];
        _scratchBlend = new BonePose[BonePaths.Length];
    }

    public AnimStateMachineAsset Asset => _asset;

    /// <summary>Path of every bone some clip animates, by slot.</summary>
    public string[] BonePaths { get; }

    /// <summary>The properties animated per slot.</summary>
    public AnimChannelMask[] Masks { get; }

    /// <summary>The last pose built, by slot.</summary>
    public ReadOnlySpan<BonePose> Pose => _pose;

    /// <summary>Sets the pose a bone has where no clip of layer 0 animates it.</summary>
    public void SetRestPose(int slot, in BonePose pose) => _rest[slot] = pose;

    /// <summary>
    /// Returns −1 for an unknown id; callers must test for it, because the accessors below index
    /// the arrays directly.
    /// </summary>
    public int FindParameter(int id) => _parameterIndex.TryGetValue(id, out int index) ? index : -1;

    public AnimParameterType ParameterType(int index) => _types[index];

    public float GetValue(int index) => _values[index];

    public void SetValue(int index, float value) => _values[index] = value;

    public int LayerCount => _runs.Length;

    public float GetLayerWeight(int layer) => _weights[layer];

    public void SetLayerWeight(int layer, float weight) => _weights[layer] = layer == 0 ? 1f : Math.Clamp(weight, 0f, 1f);

    /// <summary>
    /// During a cross-fade this is still the state being left; NextState gives the one being
    /// entered.
    /// </summary>
    public AnimState CurrentState(int layer) => _asset.Layers[layer].States[_runs[layer].State];

    public AnimState? NextState(int layer) => _runs[layer].Transitioning ? _asset.Layers[layer].States[_runs[layer].Next] : null;

    /// <summary>Normalised time of the layer's current state (1 per play of its clip).</summary>
    public float NormalizedTime(int layer) => _runs[layer].Time / CurrentState(layer).Length;

    /// <summary>How far the layer's cross-fade has gone, 0..1 (0 when none runs).</summary>
    public float TransitionProgress(int layer)
    {
        ref LayerRun run = ref _runs[layer];
        if (!run.Transitioning)
        {
            return 0f;
        }
        // Elapsed 0.1 s of a 0.4 s fade gives 0.25. The test on Duration avoids a division by
        // zero.
        return run.Duration > 0f ? Math.Clamp(run.Elapsed / run.Duration, 0f, 1f) : 1f;
    }

    /// <summary>Advances every layer by <paramref name="dt"/> seconds of game time and fires transitions.</summary>
    public void Update(float dt)
    {
        // The default states are entered on the first Update, not in the constructor, so no
        // behaviour is called while the machine is still being built. All layers are notified
        // before the first one advances.
        if (!_started)
        {
            _started = true;
            for (int l = 0; l < _runs.Length; l++)
            {
                Notify(l, _runs[l].State, enter: true);
            }
        }
        for (int l = 0; l < _runs.Length; l++)
        {
            UpdateLayer(l, dt);
        }
    }

    private void UpdateLayer(int l, float dt)
    {
        ref LayerRun run = ref _runs[l];
        AnimLayer layer = _asset.Layers[l];
        AnimState current = layer.States[run.State];
        float length = current.Length;
        // Position in plays before and after this step; CanFire needs both to tell whether an exit
        // time was crossed. A 2 s clip moving from 1.4 s to 1.6 s goes from 0.7 to 0.8.
        float before = run.Time / length;
        run.Time += dt * Speed(current);
        float after = run.Time / length;

        if (run.Transitioning)
        {
            run.NextTime += dt * Speed(layer.States[run.Next]);
            // The fade runs on plain game time, while both clips advance at their states' own
            // speeds.
            run.Elapsed += dt;
            // NextTime already includes this step, so the incoming state carries on without a jump
            // when it becomes current. Its enter call was made when the fade began, which leaves
            // just the exit call for the old state.
            if (run.Elapsed >= run.Duration)
            {
                int left = run.State;
                run.State = run.Next;
                run.Time = run.NextTime;
                run.Transitioning = false;
                Notify(l, left, enter: false);
            }
            // Transitions are not tested during a fade, nor in the update that ends it, so a fade
            // cannot be interrupted by another transition.
            return;
        }

        AnimTransition[] any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            AnimTransition t = any[i];
            // Without the self test, an any-state transition on a bool that stays true would
            // restart its own state again and again. The first match wins and ends the layer's
            // update, so at most one transition fires per layer and update.
            if ((t.To != run.State || t.CanTransitionToSelf) && CanFire(t, before, after, current.Loop))
            {
                Fire(l, t);
                return;
            }
        }
        AnimTransition[] own = layer.TransitionsFrom(run.State);
        for (int i = 0; i < own.Length; i++)
        {
            if (CanFire(own[i], before, after, current.Loop))
            {
                Fire(l, own[i]);
                return;
            }
        }
    }

    private float Speed(AnimState state)
    {
        float speed = state.SpeedParameter >= 0 ? state.Speed * _values[state.SpeedParameter] : state.Speed;

        // A blend state counts in plays: one play lasts as long as the mix of its clips' lengths.
        return state.Blend is { } blend ? speed / blend.LengthAt(_values[blend.Parameter]) : speed;
    }

    /// <summary>
    /// The exit time and all conditions must hold together. A transition with neither fires at the
    /// first test.
    /// </summary>
    private bool CanFire(AnimTransition t, float before, float after, bool loop)
    {
        if (t.ExitTime is float exit)
        {
            // On a loop an exit time inside the clip comes round once per play; otherwise it is a threshold.
            bool reached = loop && exit < 1f
                ? after >= exit && MathF.Floor(after - exit) > MathF.Floor(before - exit)
                : after >= exit;
            if (!reached)
            {
                return false;
            }
        }
        AnimCondition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly AnimCondition c = ref conditions[i];
            float v = _values[c.Parameter];
            // Greater and Less are strict: a value equal to the threshold satisfies neither.
            bool holds = c.Mode switch
            {
                AnimConditionMode.If => v != 0f,
                AnimConditionMode.IfNot => v == 0f,
                AnimConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Fire(int l, AnimTransition t)
    {
        AnimCondition[] conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            // Triggers are used up when a transition that tests them fires; until then they stay
            // set across updates. The values are shared, so layers updated later in the same
            // Update already read 0.
            if (_types[conditions[i].Parameter] == AnimParameterType.Trigger)
            {
                _values[conditions[i].Parameter] = 0f;
            }
        }

        ref LayerRun run = ref _runs[l];
        AnimState destination = _asset.Layers[l].States[t.To];
        float startTime = t.Offset * destination.Length;
        // Without a duration the state switches at once. The run is changed before the calls, so
        // both the exit and the enter behaviours see the new state as current.
        if (t.Duration <= 0f)
        {
            int left = run.State;
            run.State = t.To;
            run.Time = startTime;
            Notify(l, left, enter: false);
            Notify(l, t.To, enter: true);
            return;
        }
        run.Transitioning = true;
        // The fade is fully set up before the enter call, so a behaviour that asks for NextState
        // gets the destination. The state being left stays current and gets its exit call when the
        // fade ends.
        run.Next = t.To;
        run.NextTime = startTime;
        run.Elapsed = 0f;
        run.Duration = t.Duration;
        Notify(l, t.To, enter: true);
    }

    private void Notify(int layer, int state, bool enter)
    {
        // A machine built without an owner runs the same way but calls no behaviours.
        if (_owner is null)
        {
            return;
        }
        AnimStateBehaviour[] behaviours = _behaviours[layer][state];
        for (int i = 0; i < behaviours.Length; i++)
        {
            if (enter)
            {
                behaviours[i].OnStateEnter(_owner, layer);
            }
            else
            {
                behaviours[i].OnStateExit(_owner, layer);
            }
        }
    }

    /// <summary>Builds the pose of every slot from the layers' states, cross-fades and weights.</summary>
    public void BuildPose()
    {
        for (int l = 0; l < _runs.Length; l++)
        {
            float weight = _weights[l];
            // A layer at weight 0 is left out of the pose, but Update still advances its clock and
            // fires its transitions.
            if (l > 0 && weight <= 0f)
            {
                continue;
            }
            // A higher layer starts from the pose below it, so bones its clips leave alone keep that pose.
            BonePose[] basis = l == 0 ? _rest : _pose;
            ref LayerRun run = ref _runs[l];
            // Sampling writes only the properties its clips animate, so the buffer must first hold
            // the basis; otherwise values from an earlier layer or call would show through.
            basis.AsSpan().CopyTo(_scratchA);
            Sample(l, run.State, run.Time, _scratchA);
            if (run.Transitioning)
            {
                // The second state starts from the same basis, not from the first state's result,
                // so a bone that only the old state animates fades back to the basis.
                basis.AsSpan().CopyTo(_scratchB);
                Sample(l, run.Next, run.NextTime, _scratchB);
                float w = run.Duration > 0f ? Math.Clamp(run.Elapsed / run.Duration, 0f, 1f) : 1f;
                for (int i = 0; i < _scratchA.Length; i++)
                {
                    BonePose.Blend(ref _scratchA[i], in _scratchB[i], w);
                }
            }
            // At full weight the result replaces the pose, and it already contains the lower
            // layers through the basis. For layer 0 the copy also clears out the last pose built.
            if (l == 0 || weight >= 1f)
            {
                _scratchA.AsSpan().CopyTo(_pose);
            }
            else
            {
                for (int i = 0; i < _pose.Length; i++)
                {
                    BonePose.Blend(ref _pose[i], in _scratchA[i], weight);
                }
            }
        }
    }

    private void Sample(int layer, int state, float time, BonePose[] into)
    {
        AnimState s = _asset.Layers[layer].States[state];
        if (s.Blend is { } blend)
        {
            blend.Weigh(_values[blend.Parameter], out int first, out int second, out float w);
            AnimBlendMotion[] motions = blend.MotionArray;
            int[][] slots = _blendSlots[layer][state];
            if (w > 0f)
            {
                // The basis has to be copied before the first clip is sampled into the target;
                // otherwise the second clip would start from the first one's result. With weight 0
                // the second clip is skipped altogether.
                into.AsSpan().CopyTo(_scratchBlend);
            }
            // For a blend state time counts plays, so each clip is read at the same fraction of
            // its own length. At 1.25 plays on a loop, a 1.0 s clip is read at 0.25 s and a 0.6 s
            // clip at 0.15 s, both a quarter of the way through.
            SampleClip(motions[first].Clip, time * motions[first].Clip.Length, s.Loop, slots[first], into);
            if (w > 0f)
            {
                SampleClip(motions[second].Clip, time * motions[second].Clip.Length, s.Loop, slots[second], _scratchBlend);
                for (int i = 0; i < into.Length; i++)
                {
                    BonePose.Blend(ref into[i], in _scratchBlend[i], w);
                }
            }
            return;
        }
        // A state with neither a blend nor a clip writes nothing, which leaves the basis showing.
        if (s.Clip is { } clip)
        {
            SampleClip(clip, time, s.Loop, _channelSlots[layer][state], into);
        }
    }

    /// <summary>
    /// The slots array runs parallel to the clip's channels: slots[c] is the bone that channel c
    /// drives. Properties without a channel keep what the target already holds.
    /// </summary>
    private static void SampleClip(AnimClip clip, float elapsed, bool loop, int[] slots, BonePose[] into)
    {
        float t = clip.LocalTime(elapsed, loop);
        AnimChannel[] channels = clip.ChannelArray;
        for (int c = 0; c < channels.Length; c++)
        {
            AnimChannel channel = channels[c];
            ref BonePose bone = ref into[slots[c]];
            // Non-null just for rotation channels with a single key, so neither the curve nor the
            // Euler conversion has to be worked out again.
            if (channel.HeldRotation is Quat held)
            {
                bone.Rotation = held;
                continue;
            }

            Vec3 v = channel.Evaluate(t);
            switch (channel.Target)
            {
                case AnimChannelTarget.Position:
                    bone.Position = v;
                    break;
                case AnimChannelTarget.Rotation:
                    bone.Rotation = QuatUtil.Euler(v);
                    break;
                default:
                    bone.Scale = v;
                    break;
            }
        }
    }

    private struct LayerRun
    {
        public int State;
        /// <summary>
        /// Seconds of clip time for a clip state, plays for a blend state. It keeps growing over
        /// loops and is wrapped when a clip is sampled.
        /// </summary>
        public float Time;
        public bool Transitioning;
        /// <summary>
        /// Next and the three fields after it have meaning only while Transitioning is true; Fire
        /// sets them all anew for each fade.
        /// </summary>
        public int Next;
        public float NextTime;
        public float Elapsed;
        public float Duration;
    }
}
