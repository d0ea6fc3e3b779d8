/*
 * Checks the static SendEventMessage helpers of the boot flow's messages through KivEvent. One
 * table pairs each message class with an action that sends it, and it feeds both theories. The
 * second theory also uses the table to register its listeners, so a class added there is tested as
 * a message and as a bystander to the others. The last test covers what the table does not: the
 * values the fields receive.
 */
using KivFrameWork.Event;

namespace Kiv.Framework.Tests.MainLogic.EventDefine;

/// <summary>The boot flow's messages: each reaches only the listeners of its own class, with its arguments in field order.</summary>
public sealed class EventMessageTests : FrameworkTest
{
    /// <summary>
    /// The arguments here are arbitrary, because the theories look only at the type that arrives.
    /// </summary>
    public static TheoryData<Type, Action> Senders => new()
    {
        { typeof(PatchEvent.InitializeFailed), PatchEvent.InitializeFailed.SendEventMessage },
        { typeof(PatchEvent.PatchStateChange), () => PatchEvent.PatchStateChange.SendEventMessage("t") },
        { typeof(PatchEvent.FindUpdateFiles), () => PatchEvent.FindUpdateFiles.SendEventMessage(1, 2) },
        { typeof(PatchEvent.DownloadProgressUpdate), () => PatchEvent.DownloadProgressUpdate.SendEventMessage(1, 2, 3, 4) },
        { typeof(PatchEvent.PackageVerisonUpdateFailed), PatchEvent.PackageVerisonUpdateFailed.SendEventMessage },
        { typeof(PatchEvent.PatchManifestUpdateFailed), PatchEvent.PatchManifestUpdateFailed.SendEventMessage },
        { typeof(PatchEvent.WebFileDownloadFailed), () => PatchEvent.WebFileDownloadFailed.SendEventMessage("f", "e") },
        { typeof(PatchEvent.HotUpdateLoadFailed), () => PatchEvent.HotUpdateLoadFailed.SendEventMessage("e") },
        { typeof(UserEventDefine.UserTryInitializeAgain), UserEventDefine.UserTryInitializeAgain.SendEventMessage },
        { typeof(UserEventDefine.UserDownLoadWebFilesBegin), UserEventDefine.UserDownLoadWebFilesBegin.SendEventMessage },
        { typeof(UserEventDefine.UserTryUpdatePackageVersionAgain), UserEventDefine.UserTryUpdatePackageVersionAgain.SendEventMessage },
        { typeof(UserEventDefine.UserTryUpdatePatchManifestAgain), UserEventDefine.UserTryUpdatePatchManifestAgain.SendEventMessage },
        { typeof(UserEventDefine.UserTryDownloadWebFilesAgain), UserEventDefine.UserTryDownloadWebFilesAgain.SendEventMessage },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public void A_message_sent_before_anyone_listens_does_nothing(Type type, Action send)
    {
        // This theory has no use for the type, but the shared rows have two columns and the
        // parameters must match them.
        _ = type;
        send();

        Assert.Empty(Errors);
    }

    [Theory]
    [MemberData(nameof(Senders))]
    public void A_message_is_delivered_inside_its_send_to_the_listeners_of_its_class_only(Type type, Action send)
    {
        var received = new List<Type>();
        // One listener per class records the runtime type it receives, so delivery to a second
        // class would add another entry to the list.
        foreach (var (other, _) in Rows()) KivEvent.AddListener(other, m => received.Add(m.GetType()));

        send();

        // No Tick comes between the send and this check, so a message queued for a later frame
        // would fail it.
        Assert.Equal([type], received);
    }

    [Fact]
    public void The_arguments_land_in_the_fields_of_the_same_position()
    {
        // All three listeners share this list, so its order is the order of the sends below.
        var received = new List<IEventMessage>();
        KivEvent.AddListener<PatchEvent.DownloadProgressUpdate>(received.Add);
        KivEvent.AddListener<PatchEvent.FindUpdateFiles>(received.Add);
        KivEvent.AddListener<PatchEvent.WebFileDownloadFailed>(received.Add);

        // Four different values expose swapped arguments. The sizes exceed the int range (3L << 33
        // is 25769803776), so narrowing to int would turn them into zero.
        PatchEvent.DownloadProgressUpdate.SendEventMessage(1, 2, 3L << 33, 4L << 33);
        PatchEvent.FindUpdateFiles.SendEventMessage(5, 6L << 33);
        // A null file name must arrive as null, not as an empty text.
        PatchEvent.WebFileDownloadFailed.SendEventMessage(null, "e");

        var progress = Assert.IsType<PatchEvent.DownloadProgressUpdate>(received[0]);
        Assert.Equal((1, 2, 3L << 33, 4L << 33), (progress.totalDownloadCount, progress.currenDownloadCount, progress.totalDownloadSizeBytes, progress.currenDownloadSizeBytes));
        var found = Assert.IsType<PatchEvent.FindUpdateFiles>(received[1]);
        Assert.Equal((5, 6L << 33), (found.totalCount, found.totalSizeBytes));
        var failed = Assert.IsType<PatchEvent.WebFileDownloadFailed>(received[2]);
        Assert.Equal((null, "e"), (failed.fileName, failed.error));
    }

    /// <summary>
    /// The theory rows enumerate as object arrays, so both columns are cast back to their types
    /// here.
    /// </summary>
    private static IEnumerable<(Type Type, Action Send)> Rows() => Senders.Select(row => ((Type)row[0], (Action)row[1]));
}
