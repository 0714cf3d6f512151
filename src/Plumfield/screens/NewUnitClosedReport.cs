using Plumfield.Engine.Core;

namespace Plumfield.Screens;

/// <summary>
/// On the new-unit announcement: however it closes (its button or the Escape key) while the first tutorial
/// waits for it, the tutorial hears of it. Hiding it at start-up reports nothing.
/// </summary>
public sealed class NewUnitClosedReport : Behaviour
{
    protected override void OnDisable()
    {
        if (TutorialManager.TUT_1_Inprogress && TutorialManager.instance is { } tutorial && tutorial.TUT1_PID >= tutorial.Tut1_Panel.Length - 1)
        {
            tutorial.CloseNewUnitDLG();
        }
    }
}
