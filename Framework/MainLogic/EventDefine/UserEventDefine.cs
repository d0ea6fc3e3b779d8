/*
 * Each nested class is an empty message whose own static method posts a fresh instance through
 * KivEvent. The messages carry no data, so a listener tells the requests apart by their type
 * alone. The sender only announces the wish, and whoever listens decides which step of the boot
 * flow runs again.
 */
using KivFrameWork.Event;

/// <summary>A user's requests to the boot flow, such as a retry of the step that failed.</summary>
public class UserEventDefine
{
    public class UserTryInitializeAgain : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new UserTryInitializeAgain());
    }

    public class UserDownLoadWebFilesBegin : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new UserDownLoadWebFilesBegin());
    }

    public class UserTryUpdatePackageVersionAgain : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new UserTryUpdatePackageVersionAgain());
    }

    public class UserTryUpdatePatchManifestAgain : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new UserTryUpdatePatchManifestAgain());
    }

    public class UserTryDownloadWebFilesAgain : IEventMessage
    {
        public static void SendEventMessage() => KivEvent.SendMessage(new UserTryDownloadWebFilesAgain());
    }
}
