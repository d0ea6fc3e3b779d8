namespace KivFrameWork.Event;

public static partial class KivEvent
{
    /// <summary>A posted message waiting for a later frame. Records are pooled; a released one holds nothing.</summary>
    private sealed class PostWarp
    {
        public int PostFrame;
        public int EventId;
        public IEventMessage? Message;

        public void OnRelease()
        {
            Message = null;
            PostFrame = 0;
            EventId = 0;
        }
    }
}
