/*
 * Names a content operation's states; Succeed and Failed are final.
 */
namespace Kiv.Content;

public enum OperationStatus
{
    None,
    Processing,
    Succeed,
    Failed,
}
