namespace Fennel.Tools.Monkey;

/// <summary>A control on screen that a press would reach: the object that takes the press and a point where it does.</summary>
public readonly record struct ShowingControl(string Name, SceneObject Target, Vector2 Point);
