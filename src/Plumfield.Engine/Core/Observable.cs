namespace Plumfield.Engine.Core;

/// <summary>
/// A value with a change event. Setting it raises <see cref="Changed"/> only when the new value differs from
/// the held one under the value's comparer; setting an equal value is silent. A handler that sets the value
/// again starts a new round; the remaining handlers of the old round then see the newest value.
/// </summary>
public sealed class Observable<T>
{
    private readonly IEqualityComparer<T> _comparer;
    private T _value;
    private int _version;

    public Observable(T initial, IEqualityComparer<T>? comparer = null)
    {
        _value = initial;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    // The handlers as one delegate (for add and remove) and as the list a change calls, taken when they change
    // rather than on every change.
    private Action<T>? _changed;
    private Delegate[] _handlers = [];

    /// <summary>Raised with the new value after each real change.</summary>
    public event Action<T>? Changed
    {
        add
        {
            _changed += value;
            _handlers = _changed?.GetInvocationList() ?? [];
        }
        remove
        {
            _changed -= value;
            _handlers = _changed?.GetInvocationList() ?? [];
        }
    }

    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value))
            {
                return;
            }
            _value = value;
            int version = ++_version;
            // The handlers as they were when the change came: one added or removed by a handler waits for the next.
            var handlers = _handlers;
            foreach (var handler in handlers)
            {
                if (version != _version)
                {
                    // A handler changed the value; its own round has told everyone already.
                    return;
                }
                ((Action<T>)handler)(_value);
            }
        }
    }

    /// <summary>Calls <paramref name="handler"/> with the current value now and after every change until the result is disposed.</summary>
    public IDisposable Bind(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Changed += handler;
        handler(_value);
        return new Subscription(this, handler);
    }

    public override string ToString() => _value?.ToString() ?? "";

    private sealed class Subscription : IDisposable
    {
        private Observable<T>? _owner;
        private readonly Action<T> _handler;

        public Subscription(Observable<T> owner, Action<T> handler)
        {
            _owner = owner;
            _handler = handler;
        }

        public void Dispose()
        {
            if (_owner is { } owner)
            {
                owner.Changed -= _handler;
                _owner = null;
            }
        }
    }
}
