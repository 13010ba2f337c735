namespace Fennel.Engine;

/// <summary>Whether an animator poses its model while no camera sees it.</summary>
public enum AnimatorCulling
{
    /// <summary>Poses every frame wherever the model is.</summary>
    AlwaysAnimate,
    /// <summary>
    /// Keeps time and state but leaves the pose alone while the model is outside the main camera's
    /// view; the first frame back in view poses it where its clip has got to, so nothing jumps.
    /// </summary>
    CullWhenOffscreen,
}
