/*
 * Lists the selectable waveforms; Sine is zero, so it is the default.
 */
namespace Keykeepers.SoundGen;

public enum Wave { Sine, Triangle, Square, Soft }
