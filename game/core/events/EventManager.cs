using Engine;

namespace Common.BroadcastEventSystem
{
    /// <summary>Base of every broadcast event record.</summary>
    public class Event
    {
        /// <summary>Bound to one object and method; two handlers are equal when both match.</summary>
        public delegate void Handler(Event e);
    }

    /// <summary>
    /// The broadcast bus of the persistent scene. Delivery is synchronous and goes only to the chain of
    /// the record's exact type. Chains are immutable arrays: registering during a delivery replaces the
    /// stored chain, never the one being walked, so the change shows from the next Fire.
    /// </summary>
    public class EventManager : Manager<EventManager>
    {
        readonly Dictionary<Type, Event.Handler[]> _registeredHandlers = new();

        // The bus in use is the first one created; later ones stay alive unused.
        protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterStaysUnused;

        public void Register<T>(Event.Handler handler) where T : Event
        {
            var key = typeof(T);
            if (_registeredHandlers.TryGetValue(key, out var chain))
            {
                var longer = new Event.Handler[chain.Length + 1];
                chain.CopyTo(longer, 0);
                longer[chain.Length] = handler;
                _registeredHandlers[key] = longer;
            }
            else
            {
                _registeredHandlers[key] = new[] { handler };
            }
        }

        /// <summary>Removes the last occurrence of the handler; an emptied chain removes the type.</summary>
        public void Unregister<T>(Event.Handler handler) where T : Event
        {
            var key = typeof(T);
            if (!_registeredHandlers.TryGetValue(key, out var chain)) return;
            int index = Array.LastIndexOf(chain, handler);
            if (index < 0) return;
            if (chain.Length == 1)
            {
                _registeredHandlers.Remove(key);
                return;
            }
            var shorter = new Event.Handler[chain.Length - 1];
            Array.Copy(chain, 0, shorter, 0, index);
            Array.Copy(chain, index + 1, shorter, index, chain.Length - index - 1);
            _registeredHandlers[key] = shorter;
        }

        /// <summary>Calls every handler of the record's exact run-time type, in registration order.</summary>
        public void Fire(Event e)
        {
            if (e == null)
            {
                Log.Error("EventManager.Fire was given no event");
                return;
            }
            if (!_registeredHandlers.TryGetValue(e.GetType(), out var chain)) return;
            foreach (var handler in chain)
                handler(e);
        }
    }
}
