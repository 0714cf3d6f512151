using Plumfield.Engine.Core;

namespace Plumfield.Stage;

/// <summary>Moves its object to the target's world position whenever it is enabled.</summary>
internal sealed class SetPosition : Behaviour
{
    public Transform? target;

    protected override void OnEnable()
    {
        if (target is not null)
        {
            transform.position = target.position;
        }
    }
}
