using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// A tutorial hint's card that keeps out of the player's way. While it shows, it covers neither the
/// creature, nor the finger and the hand below it (the thumb comes up from the bottom of the screen),
/// nor the stick's ring, nor a guard within a jump of the creature (unless the scene says otherwise).
/// When one of them comes under it, it is gone at once: it moves to the first of its places that is
/// clear (places meant for wide screens only where the screen is that wide), waits there a moment for
/// things to settle and fades in; while no place is clear it stays hidden.
/// It shows only while the level is played, never over the pause, win or fail windows. The step's own
/// window (the card's parent) decides whether the hint is wanted at all; this card decides where.
/// </summary>
public sealed class TutorialHint : Component
{
    // The card's own group: the step's window fades the group above it.
    [SceneField]
    private CanvasGroup? _canvasGroup;

    // In order of preference.
    [SceneField]
    private List<TutorialHintPlace> _places = [];

    // Radius and height (world units) of the upright box kept clear around the creature, and around a guard.
    [SceneField, SceneRange(0, 100)]
    private Vec2 _creatureSize = new(0.6f, 1.1f);

    [SceneField, SceneRange(0, 100)]
    private Vec2 _npcSize = new(0.55f, 2f);

    // The card keeps clear of the guards within this distance (world units) of the creature: a step about
    // them (aim at one, fight with one) wants those in sight that a jump reaches. 0: of no guard.
    [SceneField, SceneRange(0, 1e4)]
    private float _guardsWithin = 10f;

    // Canvas units left free between the card and what it keeps clear of.
    [SceneField, SceneRange(0, 1e4)]
    private float _margin = 24f;

    // Canvas units around the fingertip.
    [SceneField, SceneRange(0, 1e4)]
    private float _fingerRadius = 90f;

    // Real seconds a new place stays clear before the card fades in there, so that it does not flicker
    // between places while things move.
    [SceneField, SceneRange(0, 100)]
    private float _settleTime = 0.25f;

    [SceneField, SceneRange(0, 100)]
    private float _fadeTime = 0.25f;

    private readonly List<RectArea> _keepClear = new(16);
    private UIRect? _rect;
    private int _place = -1;
    private float _clearFor;

    /// <summary>
    /// The card's rectangle on the screen (pixels, y up from the bottom-left) while any of it shows, else
    /// null: the host keeps its own notices off it.
    /// </summary>
    public RectArea? ShownArea => _rect.IsAlive() && CanvasGroup.Combine(Node).Alpha > 0f ? _rect.ScreenRect : null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        SetAlpha(0f);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _place = -1;
        SetAlpha(0f);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Nothing to place while the step's window is hidden: the place is chosen afresh when it shows.
        bool wanted = Node.Parent is { } parent && CanvasGroup.Combine(parent).Alpha > 0f;
        if (!wanted || !_rect.IsAlive() || GameManager.CurrentGameState != GameStates.Playing || UtilClass.MainCamera(Engine) is not { } camera)
        {
            _place = -1;
            SetAlpha(0f);
            return;
        }

        CollectKeepClear(_rect, camera);
        if (_place < 0 || !IsClear(_place))
        {
            _place = FirstClearPlace();
            _clearFor = 0f;
            SetAlpha(0f);
            if (_place < 0)
            {
                return;
            }

            TutorialHintPlace p = _places[_place];
            _rect.Set(p.anchor, p.pivot, p.position, p.size);
        }

        float dt = Time.UnscaledDeltaTime;
        _clearFor += dt;
        if (_clearFor >= _settleTime && _canvasGroup.IsAlive())
        {
            SetAlpha(_fadeTime > 0f ? MathF.Min(1f, _canvasGroup.Alpha + (dt / _fadeTime)) : 1f);
        }
    }

    private int FirstClearPlace()
    {
        for (int i = 0; i < _places.Count; i++)
        {
            if (IsClear(i))
            {
                return i;
            }
        }

        return -1;
    }

    // Whether the card would fit on the screen at place i and cover nothing it keeps clear of.
    private bool IsClear(int i)
    {
        TutorialHintPlace p = _places[i];
        ScreenInfo screen = Engine.Screen;
        if (screen.Aspect < p.minAspect || !_rect.IsAlive())
        {
            return false;
        }

        // The card already stands at the place it holds: only another place needs a trial layout.
        RectArea card = i == _place ? _rect.ScreenRect : ScreenRectAt(_rect, p);
        if (card.Min.X < 0f || card.Min.Y < 0f || card.Max.X > screen.Width || card.Max.Y > screen.Height)
        {
            return false;
        }

        for (int k = 0; k < _keepClear.Count; k++)
        {
            if (Overlap(card, _keepClear[k]))
            {
                return false;
            }
        }

        return true;
    }

    // The card's screen rectangle at a place, laid out by the UI itself and put back as it was.
    private static RectArea ScreenRectAt(UIRect rect, TutorialHintPlace p)
    {
        Vec2 anchorMin = rect.AnchorMin;
        Vec2 anchorMax = rect.AnchorMax;
        Vec2 pivot = rect.Pivot;
        Vec2 position = rect.AnchoredPosition;
        Vec2 sizeDelta = rect.SizeDelta;
        rect.Set(p.anchor, p.pivot, p.position, p.size);
        RectArea at = rect.ScreenRect;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return at;
    }

    // Screen rectangles (pixels, y up) of the creature, the guards and the finger, each grown by the margin.
    private void CollectKeepClear(UIRect rect, Camera camera)
    {
        _keepClear.Clear();
        float scale = rect.ScaleFactor;
        float margin = _margin * scale;
        if (LevelController.Player is { } player)
        {
            Vec3 creature = player.Node.Position;
            AddCharacter(camera, creature, _creatureSize, margin);
            List<NpcController>? npcs = _guardsWithin > 0f ? GameManager.Instance?.CurrentLevel?.EnemiesList : null;
            for (int i = 0; npcs is not null && i < npcs.Count; i++)
            {
                NpcController npc = npcs[i];
                if (npc.IsAlive() && npc.Hittable is { CurrentHealthState: HealthStates.Alive }
                    && UtilClass.DistanceIgnoreY(npc.Node.Position, creature) <= _guardsWithin)
                {
                    AddCharacter(camera, npc.Node.Position, _npcSize, margin);
                }
            }
        }

        ITouchInput touches = Engine.Touch;
        if (touches.TouchCount > 0 && touches.GetTouch(0) is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) } touch)
        {
            float r = (_fingerRadius * scale) + margin;
            Vec2 f = touch.Position;
            _keepClear.Add(new RectArea(new Vec2(f.X - r, 0f), new Vec2(2f * r, f.Y + r)));
        }

        if (InputController.Instance?.Joystick is { IsPressing: true, background: { } ring } && ring.IsAlive())
        {
            RectArea r = ring.ScreenRect;
            _keepClear.Add(new RectArea(r.Min - new Vec2(margin), r.Size + new Vec2(2f * margin)));
        }
    }

    // The screen rectangle of an upright box (radius and height) standing at a ground point.
    private void AddCharacter(Camera camera, Vec3 at, Vec2 size, float margin)
    {
        var min = new Vec2(float.MaxValue);
        var max = new Vec2(float.MinValue);
        bool seen = false;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vec3(
                at.X + ((corner & 1) == 0 ? -size.X : size.X),
                at.Y + ((corner & 2) == 0 ? 0f : size.Y),
                at.Z + ((corner & 4) == 0 ? -size.X : size.X));
            Vec3 s = camera.WorldToScreenPoint(p);
            if (s.Z <= 0f)
            {
                continue;
            }

            seen = true;
            min = Vec2.Min(min, new Vec2(s.X, s.Y));
            max = Vec2.Max(max, new Vec2(s.X, s.Y));
        }

        if (seen)
        {
            _keepClear.Add(new RectArea(min - new Vec2(margin), max - min + new Vec2(2f * margin)));
        }
    }

    private static bool Overlap(RectArea a, RectArea b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup.Alpha = alpha;
        }
    }
}
