/*
 * Fills a resource catalogue with the run's templates, joining each name to the prefix that
 * ObstacleCatalog owns, so "Run/Coin" leads to PickupPrefabs.Coin.
 */
namespace Fennel.Game.Run.Builders;

/// <summary>The run's templates at "Run/…": runners, pickups, and one per obstacle kind.</summary>
public static class RunContent
{
    public static void Register(ResourceCatalog r)
    {
        r.Register(ObstacleCatalog.PathPrefix + "Runner", RunnerPrefab.Lead);
        r.Register(ObstacleCatalog.PathPrefix + "Ally", RunnerPrefab.Ally);
        r.Register(ObstacleCatalog.PathPrefix + "HeavyAlly", RunnerPrefab.HeavyAlly);
        r.Register(ObstacleCatalog.PathPrefix + "Coin", PickupPrefabs.Coin);
        r.Register(ObstacleCatalog.PathPrefix + "JumpPad", PickupPrefabs.JumpPad);
        r.Register(ObstacleCatalog.PathPrefix + "FloorButton", PickupPrefabs.Button);
        r.Register(ObstacleCatalog.PathPrefix + "BoxWall", PickupPrefabs.Wall);
        r.Register(ObstacleCatalog.PathPrefix + "Finish", PickupPrefabs.Finish);
        r.Register(ObstacleCatalog.PathPrefix + "Car", PickupPrefabs.Car);
        // Adds one path per obstacle kind under the same prefix, so a kind sharing a name with an
        // entry above would claim the same path.
        ObstacleCatalog.Register(r);
    }
}
