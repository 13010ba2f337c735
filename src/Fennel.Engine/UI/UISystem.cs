namespace Fennel.Engine;

/// <summary>STUB: completed by the UI work.</summary>
public sealed class UISystem
{
    private readonly World _world;
    internal UISystem(World world) { _world = world; }
    /// <summary>Handles UI pointer events; true when a press landed on an element that takes pointer input.</summary>
    internal bool ProcessPointer(PointerState pointer) { _ = _world; _ = pointer; return false; }
    internal void Layout() { }
}
