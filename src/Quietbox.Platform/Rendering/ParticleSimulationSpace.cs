namespace Quietbox.Platform;

/// <summary>Local: particles ride along with the emitter's object. World: once born they stay put in the world.</summary>
public enum ParticleSimulationSpace { Local, World }
