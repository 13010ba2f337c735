namespace Fennel.Engine;

/// <summary>The shape of a tween's progress over time; see <see cref="Tween.Evaluate"/>.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Slow at both ends, following half a cosine wave.</summary>
    InOutSine,
    /// <summary>Fast start, decelerating to the end (the default).</summary>
    OutQuad,
    /// <summary>Overshoots the end a little, then settles back.</summary>
    OutBack,
    /// <summary>Pulls back before starting and overshoots before settling.</summary>
    InOutBack,
    /// <summary>A single rise from 0 to 1; with no flash settings it is the same as <see cref="Linear"/>.</summary>
    Flash,
}
