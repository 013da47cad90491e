using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>
/// One variant to write: its shape as designed, how many balls it has, optionally the span to
/// scale it to, and the boosters it carries (placed where they are given, on the shape as it is
/// finally fitted and centred).
/// </summary>
internal sealed record VariantPlan(string Name, PlatformShapeDefinition Shape, int Balls, float? Span = null, IReadOnlyList<BoosterDefinition>? Boosters = null);
