namespace Quietbox.Platform;

/// <summary>Draws the loaded scene; called in the frame's draw phase by hosts that have a screen.</summary>
public interface IFrameRenderer
{
    void Draw(Engine engine);
}

/// <summary>Something the engine ticks once a frame in its animation phase (tweens, animators, particles).</summary>
public interface IFrameTickable
{
    void Tick(Engine engine, float scaledDelta, float unscaledDelta);
}
