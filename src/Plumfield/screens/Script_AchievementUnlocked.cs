using System.Collections;
using Plumfield.Engine.Core;
using Plumfield.Engine.Motion;
using Plumfield.Engine.UI;
using Plumfield;

namespace Tallowick.UI;

/// <summary>
/// The achievement pop-up (also the ads tip): slides and fades in each time it shows, then closes itself
/// after 2.8 seconds (3.5 for the ads tip). A screen opened over it meanwhile is left alone: the pop-up
/// closes once it is on top again, so it never stays behind on the board.
/// </summary>
public sealed class Script_AchievementUnlocked : Behaviour
{
    public const float ShowSeconds = 2.8f;
    public const float AdsTipSeconds = 3.5f;

    /// <summary>Carries the two position tweens.</summary>
    public GameObject? container;

    /// <summary>Carries the two alpha tweens.</summary>
    public GameObject? overlay;

    public Text? text_label_achievementName;

    protected override void OnEnable()
    {
        Restart(container?.GetComponents<TweenPosition>());
        Restart(overlay?.GetComponents<TweenAlpha>());
        StartCoroutine(CloseLater());
    }

    public void SetAchivementName(string p_achName)
    {
        if (text_label_achievementName is not null)
        {
            text_label_achievementName.text = p_achName;
        }
    }

    private static void Restart(IEnumerable<UITweener>? tweens)
    {
        foreach (var tween in tweens ?? Array.Empty<UITweener>())
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }

    /// <summary>Closes the pop-up now when it is the current screen (a tap on it).</summary>
    public void Dismiss()
    {
        var gui = GUIManager.Instance;
        if (gui is not null && gui.CURRENTPANEL == gameObject)
        {
            gui.Back();
        }
    }

    private IEnumerator CloseLater()
    {
        var gui = GUIManager.Instance;
        yield return new WaitForSeconds(gui?.CURRENTSCREENNAME == ScreenName.ShowAdsTip ? AdsTipSeconds : ShowSeconds);
        while (true)
        {
            gui = GUIManager.Instance;
            if (gui is null || !gui.navPanel.Contains(gameObject))
            {
                yield break;
            }
            if (gui.CURRENTSCREENNAME is ScreenName.AchievementUnlocked or ScreenName.ShowAdsTip)
            {
                gui.Back();
                yield break;
            }
            yield return null;
        }
    }
}
