using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Player;

/// <summary>
/// Draws the jump path as dashed lines: splits it into sections where it turns sharply (at a wall
/// bounce, say), gives each section a line from a pool that only grows, colours them by whether the
/// aim has locked an NPC and scrolls the dashes in real time while the path is shown.
/// </summary>
public sealed class AimController : Component
{
    /// <summary>Angle in degrees between consecutive segments at or above which a new section starts.</summary>
    public float angleThreahsoldToSplitLines = 45f;

    [SceneField]
    private Rgba _lockedColor;

    [SceneField]
    private Rgba _baseColor;

    /// <summary>Template of new line objects.</summary>
    public Template<DashedLineDrawer>? lineDrawerTemplate;

    [SceneField]
    private List<DashedLineDrawer> _lines = [];

    /// <summary>Dash scroll speed: dash periods per second of real time.</summary>
    public float offsetVelocity;

    private float _elapsedTime;
    private bool _enabled;

    // Points a line has room for from its start: a whole path (the movement's path list has room for as
    // many), so that the level's first aims do not grow the lines' lists point by point.
    private const int PointsPerLine = 64;

    /// <summary>The pool of line objects.</summary>
    public IReadOnlyList<DashedLineDrawer> Lines => _lines;

    /// <summary>The current dash offset (0..5).</summary>
    public float ElapsedTime => _elapsedTime;

    /// <summary>Whether a path is shown and its dashes scroll.</summary>
    public bool IsShowing => _enabled;

    /// <summary>
    /// Shows <paramref name="positionList"/> in the lock colour (the player's, when one is chosen) when <paramref name="isTargetLocked"/>, else
    /// in the base colour. A path of fewer than two points, or one ending where it starts, draws nothing.
    /// </summary>
    public void CreateTrajectory(List<Vec3> positionList, bool isTargetLocked)
    {
        ResetLines();
        Rgba c = isTargetLocked ? LockColourSetting.Apply(Engine.Settings, _lockedColor) : _baseColor;
        ChangeLinesColor(c);
        _enabled = true;
        int n = positionList.Count;
        if (n < 2 || Vec3.DistanceSquared(positionList[0], positionList[n - 1]) <= 1e-4f)
        {
            return;
        }

        int s = -1;
        Vec3 w = Vec3.Zero;
        for (int i = 1; i < n; i++)
        {
            Vec3 v = positionList[i] - positionList[i - 1];
            if (s == -1 || Angle(w, v) >= angleThreahsoldToSplitLines)
            {
                s++;
                if (s >= _lines.Count)
                {
                    if (lineDrawerTemplate is null)
                    {
                        return;
                    }

                    DashedLineDrawer line = Engine.Instantiate(lineDrawerTemplate);
                    line.pointList.EnsureCapacity(PointsPerLine);
                    line.m_colour = c;
                    line.m_dashStyle.offset = _elapsedTime;
                    _lines.Add(line);
                }

                _lines[s].pointList.Add(positionList[i - 1]);
            }

            _lines[s].pointList.Add(positionList[i]);
            w = v;
        }
    }

    /// <summary>Hides the path: every pooled line is emptied (the objects stay).</summary>
    public void ResetLines()
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].IsAlive())
            {
                _lines[i].pointList.Clear();
            }
        }

        _enabled = false;
    }

    /// <summary>Sets the colour of every pooled line.</summary>
    public void ChangeLinesColor(Rgba color)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].IsAlive())
            {
                _lines[i].m_colour = color;
            }
        }
    }

    /// <summary>Kept for callers of the display; changes nothing.</summary>
    public void UpdateLinePoint(int index, int pointIndex, Vec3 pointPosition)
    {
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].IsAlive())
            {
                _lines[i].pointList.EnsureCapacity(PointsPerLine);
            }
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_enabled)
        {
            return;
        }

        _elapsedTime += offsetVelocity * Time.UnscaledDeltaTime;
        if (_elapsedTime > 5f)
        {
            _elapsedTime = 0f;
        }

        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].IsAlive())
            {
                _lines[i].m_dashStyle.offset = _elapsedTime;
            }
        }
    }

    // Degrees between two segments; 0 when either has no length. Not QuatUtil.Angle: its exact
    // radian factor puts a turn of exactly 45 degrees a hair below the threshold that splits the path.
    private static float Angle(Vec3 w, Vec3 v)
    {
        float denom = MathF.Sqrt(w.LengthSquared() * v.LengthSquared());
        return denom < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vec3.Dot(w, v) / denom, -1f, 1f)) * 57.29578f;
    }
}
