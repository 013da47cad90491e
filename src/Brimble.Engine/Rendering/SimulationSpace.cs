namespace Brimble.Engine.Rendering;

/// <summary>Where particles live: in the world (they stay behind when the emitter moves) or in the emitter's own space (they move with it).</summary>
public enum SimulationSpace { Local, World }
