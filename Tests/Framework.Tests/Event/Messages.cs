using KivFrameWork.Event;

namespace Kiv.Framework.Tests.Event;

public sealed class Ping : IEventMessage
{
    public Ping(string text = "") => Text = text;

    public string Text { get; }
}

public class BaseMessage : IEventMessage;

public sealed class DerivedMessage : BaseMessage;

/// <summary>A listener with an identity of its own, so that equal and distinct listeners can be told apart.</summary>
public sealed class Ear(string name, List<string> heard)
{
    public Action<IEventMessage>? Also;

    public void Hear(IEventMessage message)
    {
        heard.Add(message is Ping { Text.Length: > 0 } ping ? name + ":" + ping.Text : name);
        Also?.Invoke(message);
    }
}
