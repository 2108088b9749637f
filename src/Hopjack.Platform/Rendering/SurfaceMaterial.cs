using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// Named colour properties read by the shader: <see cref="BaseColor"/> on lit sides,
/// <see cref="ColorDim"/> on the side turned from the light and <see cref="ColorDimExtra"/> on the
/// deepest, ground-facing shade. Values above 1 are allowed (HDR). A material may be shared by many
/// renderers; a renderer's <c>Material</c> property gives it an instance of its own first, so that
/// changing it affects that renderer alone. Main thread only.
/// </summary>
public sealed class SurfaceMaterial
{
    /// <summary>The lit colour.</summary>
    public const string BaseColor = "_BaseColor";

    /// <summary>The colour of the shaded side.</summary>
    public const string ColorDim = "_ColorDim";

    /// <summary>The colour of the deepest, ground-facing shade.</summary>
    public const string ColorDimExtra = "_ColorDimExtra";

    private string[] _names;
    private Rgba[] _values;
    private int _count;

    /// <summary>A material whose base colour is <paramref name="baseColor"/>, with shades derived from it.</summary>
    public SurfaceMaterial(Rgba baseColor, string name = "Material")
        : this(name)
    {
        SetColor(BaseColor, baseColor);
    }

    /// <summary>A material without colours yet (see <see cref="GetColor"/> for the fallbacks).</summary>
    public SurfaceMaterial(string name = "Material")
    {
        Name = name;
        _names = new string[4];
        _values = new Rgba[4];
    }

    /// <summary>A name for messages and tools.</summary>
    public string Name { get; set; }

    /// <summary>Increases whenever a colour changes, so renderers can tell when to re-read.</summary>
    public int Version { get; private set; }

    /// <summary>Number of colour properties set.</summary>
    public int ColorCount => _count;

    /// <summary>Whether a colour property of this name is set.</summary>
    public bool HasColor(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// A colour property. When it is not set: the shades fall back to the base colour darkened (so a
    /// material with only a base colour still shades), anything else to opaque white.
    /// </summary>
    public Rgba GetColor(string name)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            return _values[i];
        }
        if (name is ColorDim or ColorDimExtra)
        {
            Rgba b = GetColor(BaseColor);
            float k = name == ColorDim ? 0.62f : 0.45f;
            return new Rgba(b.R * k, b.G * k, b.B * (k + 0.08f), b.A);
        }
        return Rgba.White;
    }

    /// <summary>Sets (or adds) a colour property.</summary>
    public void SetColor(string name, Rgba value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }
            i = _count++;
            _names[i] = name;
        }
        _values[i] = value;
        Version++;
    }

    /// <summary>The name of the colour property at <paramref name="index"/> (0 ≤ index &lt; <see cref="ColorCount"/>).</summary>
    public string ColorNameAt(int index) => (uint)index < (uint)_count ? _names[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>A new material with the same name and colours.</summary>
    public SurfaceMaterial Clone()
    {
        var m = new SurfaceMaterial(Name)
        {
            _names = (string[])_names.Clone(),
            _values = (Rgba[])_values.Clone(),
            _count = _count,
        };
        return m;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
