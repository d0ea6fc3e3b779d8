using System.Runtime.CompilerServices;
using Kiv.Engine;

namespace KivFrameWork.Event;

/// <summary>
/// The event bus: listeners per event id, newest called first; <see cref="SendMessage(int, IEventMessage)"/>
/// delivers at once, <see cref="PostMessage(int, IEventMessage)"/> in the first drain of a later frame.
/// A message type's id is its type's hash code, and dispatch is by exact type.
/// </summary>
public static partial class KivEvent
{
    private const int MaxPooledPosts = 256;

    private static bool isInit;
    private static SceneObject? driver;
    private static readonly Dictionary<int, ListenerList> listeners = new();
    private static readonly List<PostWarp> postList = new();
    private static readonly Stack<PostWarp> freePosts = new();
    private static int lastEventId;
    private static ListenerList? lastList;
    private static Type? lastMessageType;
    private static int lastMessageTypeId;
    private static Type? lastSentType;
    private static ListenerList? lastSentList;

    public static void Init(SceneObject parent)
    {
        if (isInit) throw new InvalidOperationException("事件系统已经初始化");
        isInit = true;
        driver = new SceneObject("KivEvent");
        driver.AddComponent<KivEventDriver>();
        driver.Transform.SetParent(parent.Transform);
        DEBUG.Log("事件系统初始化");
    }

    /// <summary>Delivers, newest posting first, every message posted in an earlier frame.</summary>
    public static void Update()
    {
        var n = postList.Count;
        if (n == 0) return;

        // One read serves the whole drain: the frame count moves only between frames.
        var frame = Clock.FrameCount;
        for (var i = n - 1; i >= 0; i--)
        {
            // A listener may have cleared the queue under us.
            if (i >= postList.Count) continue;
            var warp = postList[i];
            if (frame <= warp.PostFrame) continue;

            // Off the list before delivery, so a throwing listener cannot make it come back every frame.
            postList.RemoveAt(i);
            var eventId = warp.EventId;
            var message = warp.Message!;
            Release(warp);
            try
            {
                SendMessage(eventId, message);
            }
            catch (Exception e)
            {
                DEBUG.Error(string.Format("事件{0}派发失败: {1}", eventId, e));
            }
        }
    }

    public static void Destroy()
    {
        if (!isInit) return;
        ClearAll();
        isInit = false;
        EngineObject.Destroy(driver);
        DEBUG.Log("EventDriver Destory All");
    }

    public static void ClearAll()
    {
        foreach (var list in listeners.Values) list.Clear();
        listeners.Clear();
        lastList = null;
        lastSentType = null;
        lastSentList = null;
        foreach (var warp in postList) Release(warp);
        postList.Clear();
    }

    public static void AddListener<TEvent>(Action<IEventMessage> listener)
        where TEvent : IEventMessage => AddListener(typeof(TEvent).GetHashCode(), listener);

    public static void AddListener(Type eventType, Action<IEventMessage> listener) => AddListener(eventType.GetHashCode(), listener);

    public static void AddListener(int eventId, Action<IEventMessage> listener)
    {
        if (!listeners.TryGetValue(eventId, out var list))
        {
            list = new ListenerList();
            listeners.Add(eventId, list);
        }

        if (!list.Contains(listener)) list.Append(listener);
    }

    public static void RemoveListener<TEvent>(Action<IEventMessage> listener)
        where TEvent : IEventMessage => RemoveListener(typeof(TEvent).GetHashCode(), listener);

    public static void RemoveListener(Type eventType, Action<IEventMessage> listener) => RemoveListener(eventType.GetHashCode(), listener);

    public static void RemoveListener(int eventId, Action<IEventMessage> listener)
    {
        if (listeners.TryGetValue(eventId, out var list)) list.Remove(listener);
    }

    public static void SendMessage(IEventMessage message)
    {
        // Runs of one message type go straight to the list found for that type.
        var type = message.GetType();
        if (ReferenceEquals(type, lastSentType)) lastSentList!.Send(message);
        else SendFirstOfType(type, message);
    }

    public static void SendMessage(int eventId, IEventMessage message)
    {
        var list = ListFor(eventId);
        list?.Send(message);
    }

    public static void PostMessage(IEventMessage message) => PostMessage(IdOf(message), message);

    public static void PostMessage(int eventId, IEventMessage message)
    {
        var warp = freePosts.Count > 0 ? freePosts.Pop() : new PostWarp();
        warp.PostFrame = Clock.FrameCount;
        warp.EventId = eventId;
        warp.Message = message;
        postList.Add(warp);
    }

    internal static bool IsDriver(SceneObject obj) => isInit && ReferenceEquals(driver, obj);

    internal static void ResetForTests()
    {
        ClearAll();
        freePosts.Clear();
        isInit = false;
        driver = null;
    }

    // A type's hash code is costly next to a send; runs of one message type reuse it.
    private static int IdOf(IEventMessage message)
    {
        var type = message.GetType();
        if (!ReferenceEquals(type, lastMessageType))
        {
            lastMessageTypeId = type.GetHashCode();
            lastMessageType = type;
        }

        return lastMessageTypeId;
    }

    // Sends come in runs of one id; a list stays in the map until ClearAll, so the last one found can be reused.
    private static ListenerList? ListFor(int eventId)
    {
        var last = lastList;
        if (last is not null && lastEventId == eventId) return last;
        return FindList(eventId);
    }

    // Out of line: the map's out argument would otherwise pin the found list to the stack for the whole inlined send.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ListenerList? FindList(int eventId)
    {
        if (!listeners.TryGetValue(eventId, out var list)) return null;
        lastEventId = eventId;
        lastList = list;
        return list;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SendFirstOfType(Type type, IEventMessage message)
    {
        var list = ListFor(IdOf(message));
        if (list is null) return;
        lastSentList = list;
        lastSentType = type;
        list.Send(message);
    }

    private static void Release(PostWarp warp)
    {
        warp.OnRelease();
        if (freePosts.Count < MaxPooledPosts) freePosts.Push(warp);
    }
}
