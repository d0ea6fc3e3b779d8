/*
 * Tests liveness through an extension, so null receivers simply give false.
 */
namespace Kiv.Engine;

public static class EngineObjectExtensions
{
    /// <summary>
    /// Stays true while destruction is only pending.
    /// </summary>
    public static bool IsAlive(this EngineObject? obj) => !EngineObject.IsMissing(obj);
}
