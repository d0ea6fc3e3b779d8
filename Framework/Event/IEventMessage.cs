namespace KivFrameWork.Event;

/// <summary>Marker of every message on the event bus.</summary>
public interface IEventMessage
{
}
