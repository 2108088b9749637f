using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using static Hopjack.Game.Npc.NpcController;

namespace Hopjack.Game.Core;

/// <summary>
/// The level itself: finds the player, registers with <see cref="GameManager"/> in the first frame so
/// that gameplay starts, keeps the roster of enemies (each NPC adds itself and asks to be removed when
/// it dies) and wins the level when no enemy is left or when the only one left is, or becomes, the NPC
/// the creature possesses. Failure is decided by the player's death, not here.
/// </summary>
/// <remarks>
/// At the win the level judges how it went (<see cref="Judge"/>): the game time from its registration, the
/// hits the player's side took, and the stars these earn against the level's own <c>_stars</c> goals. A
/// level of the loader's list keeps the result as its best when it beats the one stored.
/// </remarks>
public sealed class LevelController : Component
{
    /// <summary>The tag of the player's creature.</summary>
    public const string PlayerTag = "Player";

    private static PlayerController? _player;

    [SceneField]
    private Collider? _cameraConfinerCollider;

    [SceneField]
    private List<NpcController> _enemies = [];

    [SceneField]
    private StarThresholds _stars = new();

    private readonly Action<NpcController, NpcState> _checkForNpcPossession;
    private readonly Action<Hittable> _lastNpcDies;
    private NpcController? _watched;
    private float _startedAt = float.NaN;

    static LevelController() => Engine.RegisterStaticReset(static () => _player = null);

    /// <summary>Creates the component (the scene loader does).</summary>
    public LevelController()
    {
        _checkForNpcPossession = CheckForNPCPossession;
        _lastNpcDies = LastNPCDies;
    }

    /// <summary>The running level's player, found when the level was created; null when absent or destroyed.</summary>
    public static PlayerController? Player => _player.IsAlive() ? _player : null;

    /// <summary>The roster size recorded 0.5 s of game time into the level (0 before then).</summary>
    public int EnemiesCount { get; private set; }

    /// <summary>The enemies still counted as alive (possessed ones included), in order of registration.</summary>
    public int EnemiesRemaining => _enemies.Count;

    /// <summary>The roster itself; read it, do not change it.</summary>
    public List<NpcController> EnemiesList => _enemies;

    /// <summary>The level's camera bounds volume.</summary>
    public Collider? BoundsCollider => _cameraConfinerCollider;

    /// <summary>The level's goals for its stars.</summary>
    public StarThresholds StarThresholds => _stars;

    /// <summary>Game seconds since the level registered and gameplay started (0 before then).</summary>
    public float ElapsedSeconds => float.IsNaN(_startedAt) ? 0f : Time.GameTime - _startedAt;

    /// <summary>How the win went, once the level is won; null before.</summary>
    public LevelScore? Score { get; private set; }

    /// <summary>The best result stored for this level before this win, or null (none, or not a level of the list).</summary>
    public LevelScore? PreviousBest { get; private set; }

    /// <summary>Whether this win's result became the level's stored best.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>
    /// Judges the win: the time since gameplay started and the player's hits give <see cref="Score"/>, which a
    /// level of the loader's list offers as its best. Called by <see cref="GameManager.LevelWin"/> before the
    /// state changes, so that whatever shows the win finds the result ready; a second call keeps the first result.
    /// </summary>
    public LevelScore Judge()
    {
        if (Score is { } judged)
        {
            return judged;
        }

        int tenths = LevelScore.ToTenths(ElapsedSeconds);
        int hits = Player?.HitsTaken ?? 0;
        var score = new LevelScore(_stars.Judge(tenths, hits), tenths, hits);
        Score = score;
        string? name = GameObject.Scene?.Name;
        if (name is not null && LevelLoader.Instance?.IndexOf(name) >= 0)
        {
            PreviousBest = BestResults.Read(Engine.Settings, name);
            IsNewBest = BestResults.Offer(Engine.Settings, name, score, PreviousBest);
        }

        return score;
    }

    /// <summary>Appends <paramref name="npc"/> to the roster (no duplicate test, whatever the game state).</summary>
    public void AddEnemy(NpcController npc) => _enemies.Add(npc);

    /// <summary>
    /// Takes a dying <paramref name="npc"/> off the roster while playing and wins the level when none is
    /// left, or when the one left is possessed or already at 0 health; otherwise watches that last one.
    /// Outside <see cref="GameStates.Playing"/> nothing changes.
    /// </summary>
    public void RemoveEnemy(NpcController npc)
    {
        if (GameManager.CurrentGameState != GameStates.Playing)
        {
            return;
        }

        _enemies.Remove(npc);
        if (_enemies.Count == 1)
        {
            NpcController last = _enemies[0];
            Hittable? health = last.Hittable;
            if (last.NPCState == NpcState.Possessed || health?.CurrentHealth == 0)
            {
                GameManager.Instance?.LevelWin();
                health?.ForceDie();
            }
            else
            {
                Watch(last);
            }
        }
        else if (_enemies.Count == 0)
        {
            GameManager.Instance?.LevelWin();
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        GameObject? player = Engine.FindWithTag(PlayerTag);
        _player = player?.GetComponent<PlayerController>();
    }

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(CoStartLevel());

    /// <inheritdoc/>
    protected override void OnDestroy() => Unwatch();

    private IEnumerator<RoutineWait> CoStartLevel()
    {
        // The clock starts with gameplay; game time stops in a pause and slows with the aim.
        _startedAt = Time.GameTime;
        GameManager.Instance?.RegisterLevel(this);
        yield return RoutineWait.Seconds(0.5f);
        EnemiesCount = _enemies.Count;
        for (int i = 0; i < _enemies.Count; i++)
        {
            _enemies[i].MakeRoomForTargets(_enemies.Count);
        }

        InputController.Instance?.EnableInput();

        // A level of one enemy: that one is already the only one left, and taking it wins as it would at
        // the end of any other level (the watch otherwise starts when the second-last one goes).
        if (_enemies.Count == 1 && GameManager.CurrentGameState == GameStates.Playing)
        {
            Watch(_enemies[0]);
        }
    }

    private void Watch(NpcController npc)
    {
        // Watching the same NPC twice would win twice and kill it twice.
        if (_watched == npc)
        {
            return;
        }

        Unwatch();
        _watched = npc;
        npc.OnChangeState.Subscribe(_checkForNpcPossession);
        npc.Hittable?.OnDie.Subscribe(_lastNpcDies);
    }

    private void Unwatch()
    {
        if (_watched is null)
        {
            return;
        }

        _watched.OnChangeState.Unsubscribe(_checkForNpcPossession);
        _watched.Hittable?.OnDie.Unsubscribe(_lastNpcDies);
        _watched = null;
    }

    private void CheckForNPCPossession(NpcController npc, NpcState state)
    {
        if (state != NpcState.Possessed)
        {
            return;
        }

        npc.Hittable?.OnDie.Unsubscribe(_lastNpcDies);
        npc.OnChangeState.Unsubscribe(_checkForNpcPossession);
        if (_watched == npc)
        {
            _watched = null;
        }

        GameManager.Instance?.LevelWin();
        npc.Hittable?.ForceDie();
    }

    private void LastNPCDies(Hittable hittable)
    {
        hittable.OnDie.Unsubscribe(_lastNpcDies);
        GameManager.Instance?.LevelWin();
    }
}
