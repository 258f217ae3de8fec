using Common.BroadcastEventSystem;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// A bus handler a story event registers in Begin and removes in Exit; it stays registered in between,
    /// so a second report after the event ended calls it again, which changes nothing.
    /// </summary>
    public sealed class StoryBusHandler<T> where T : Event
    {
        readonly Event.Handler handler;

        public StoryBusHandler(Action<T> handle) => handler = e => handle((T)e);

        public void Register() => EventManager.Instance?.Register<T>(handler);

        public void Unregister() => EventManager.Instance?.Unregister<T>(handler);
    }
}
