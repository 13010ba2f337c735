namespace Qor;

/// <summary>Marker of an event payload: the payload's type is the event.</summary>
public interface IEventParams
{
}
