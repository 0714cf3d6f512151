using System.Runtime.CompilerServices;
using Plumfield.Services;
using Plumfield;

namespace Plumfield.Tests;

internal static class ConsentAnsweredForTests
{
    /// <summary>
    /// The game's tests run with the consent pop-up answered "yes" in advance, as unattended runs do with
    /// PLUMFIELD_CONSENT; the library's own tests clear it to see the pop-up.
    /// </summary>
    [ModuleInitializer]
    internal static void Answer() => TKUtilities.ConsentInAdvance = true;
}
