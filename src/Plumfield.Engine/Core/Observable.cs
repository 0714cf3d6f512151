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

    /// <summary>Raised with the new value after each real change.</summary>
    public event Action<T>? Changed;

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
            var handlers = Changed;
            if (handlers is null)
            {
                return;
            }
            foreach (Action<T> handler in handlers.GetInvocationList())
            {
                if (version != _version)
                {
                    // A handler changed the value; its own round has told everyone already.
                    return;
                }
                handler(_value);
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
