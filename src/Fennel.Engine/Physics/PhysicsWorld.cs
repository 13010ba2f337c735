namespace Fennel.Engine;

/// <summary>STUB: completed by the physics work.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) { _world = world; }
    internal void Step(float dt) { _ = _world; _ = dt; }
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default; _ = ray; _ = maxDistance; _ = includeTriggers;
        return false;
    }
}
