using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>Marks the gift box result panel.</summary>
public sealed class Script_GiftBoxSuccess : Behaviour
{
}
