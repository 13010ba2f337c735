namespace Fennel.Engine;

/// <summary>
/// Work outside the scene that advances with the frame, such as a stand-in for a phone service. The
/// world steps every registered service once per frame, after <c>LateUpdate</c> and before the
/// deferred destroys, in the order they were added.
/// </summary>
public interface IFrameService
{
    /// <summary>One frame of real (unscaled) seconds.</summary>
    void Step(float unscaledSeconds);
}
