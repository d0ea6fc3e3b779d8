/*
 * Forwards routine calls to the driver component that Init adds: starting goes through LiveDriver
 * and throws without a live driver, while stopping uses the field directly and does nothing when
 * it is null.
 */
using System.Collections;
using Kiv.Engine;

namespace KivFrameWork.Singleton;

public static partial class KivSingleton
{
    /// <summary>Starts a frame-stepped routine on the driver; its first step runs inside this call.</summary>
    public static Routine StartCoroutine(IEnumerator routine) => LiveDriver().StartRoutine(routine);

    public static Routine StartCoroutine(string methodName) => LiveDriver().StartRoutine(methodName);

    public static void StopCoroutine(IEnumerator routine) => driverComponent?.StopRoutine(routine);

    public static void StopCoroutine(Routine routine) => driverComponent?.StopRoutine(routine);

    public static void StopCoroutine(string methodName) => driverComponent?.StopRoutine(methodName);

    public static void StopAllCoroutine() => driverComponent?.StopAllRoutines();

    private static SingletonDriver LiveDriver()
    {
        // Destroy clears isInit but leaves driverComponent set, so the flag catches a destroyed
        // registry and IsMissing a driver lost by other means.
        if (!isInit || EngineObject.IsMissing(driverComponent)) throw new InvalidOperationException("KivSingleton is not initialized !");
        return driverComponent!;
    }
}
