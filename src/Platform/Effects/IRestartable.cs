namespace Keykeepers.Platform.Effects;

/// <summary>A part of a pooled object that goes back to the state a fresh copy starts in when the object is reused.</summary>
public interface IRestartable
{
    void Restart();
}
