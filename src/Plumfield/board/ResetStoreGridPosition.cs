using System.Numerics;
using Plumfield.Engine.Core;

namespace Plumfield.Board;

/// <summary>Puts the store's list back at its top and the tutorial pointer on its target.</summary>
internal sealed class ResetStoreGridPosition : Behaviour
{
    public Transform? storeGrid;
    public Transform? tutorialObject;
    public Transform? targetObject;

    protected override void OnEnable()
    {
        if (storeGrid is not null)
        {
            storeGrid.localPosition = Vector3.Zero;
        }
        if (tutorialObject is not null && targetObject is not null)
        {
            tutorialObject.position = targetObject.position;
        }
    }
}
