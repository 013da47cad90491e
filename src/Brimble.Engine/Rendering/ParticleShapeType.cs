namespace Brimble.Engine.Rendering;

/// <summary>
/// Where new particles start and which way they fly, in the emitter's local space:
/// <see cref="Point"/> from the centre along +Z; <see cref="Sphere"/> inside a ball, outwards;
/// <see cref="Cone"/> from a disc in the XY plane, opening around +Z by the shape's angle;
/// <see cref="Circle"/> inside a circle in the XY plane, outwards; <see cref="Box"/> inside a box, along +Z.
/// </summary>
public enum ParticleShapeType { Point, Sphere, Cone, Circle, Box }
