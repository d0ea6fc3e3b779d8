/*
 * Pairs a service with the priority that orders updates and from which GetMinPriority derives the
 * next automatic one.
 */
namespace KivFrameWork.Singleton;

public static partial class KivSingleton
{
    /// <summary>The registry's record of one service.</summary>
    public sealed class Warp
    {
        /// <summary>
        /// CreateSingleton lists the record only after OnCreate has returned.
        /// </summary>
        public Warp(ISingleton singleton, int priority)
        {
            Singleton = singleton;
            Priority = priority;
        }

        public int Priority { get; private set; }

        public ISingleton Singleton { get; private set; }
    }
}
