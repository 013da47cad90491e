using Brimble.Game;

namespace Brimble.Catalog;

/// <summary>One variant to write: its shape as designed, how many balls it has, and optionally the span to scale it to.</summary>
internal sealed record VariantPlan(string Name, PlatformShapeDefinition Shape, int Balls, float? Span = null);
