using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Shapes;

/// <summary>A corner of a drawn shape triangle: world position and colour.</summary>
/// <param name="Position">World position, in the game's left-handed space.</param>
/// <param name="Color">Colour with alpha.</param>
public readonly record struct ShapeVertex(Vec3 Position, Rgba Color);
