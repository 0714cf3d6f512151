namespace Plumfield;

/// <summary>The first-run tutorials.</summary>
public sealed class TutorialManager : Behaviour, ITutorialTasks
{
    public static TutorialManager? instance;

    /// <summary>True while the first tutorial runs.</summary>
    public static bool TUT_1_Inprogress { get; set; }

    protected override void Awake()
    {
        instance = this;
        BoardSeams.Tutorial = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Reports the current task of the first tutorial as done.</summary>
    public void CompleteTask_TUT1()
    {
    }
}
