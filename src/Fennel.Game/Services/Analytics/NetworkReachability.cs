namespace Fennel.Game.Services.Analytics;

/// <summary>Whether the device can reach the internet, and how.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}
