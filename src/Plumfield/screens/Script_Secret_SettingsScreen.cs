using Plumfield.Board;
using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Plumfield.Screens;

/// <summary>
/// The hidden test screen: four corner buttons count taps; while the counts match the configured
/// combination, every frame adds 10^24 test coins.
/// </summary>
public sealed class Script_Secret_SettingsScreen : Behaviour
{
    public const float TestCoins = 1e24f;

    public int topLeft;
    public int topRight;
    public int bottomLeft;
    public int bottomRight;

    /// <summary>Shows the four counts; optional.</summary>
    public Text? countsText;

    /// <summary>The combination in use; given by the scene from the settings, none: never pays.</summary>
    public int[]? combination;

    protected override void OnEnable()
    {
        topLeft = 0;
        topRight = 0;
        bottomLeft = 0;
        bottomRight = 0;
        ShowCounts();
    }

    protected override void Update()
    {
        if (combination is { Length: 4 } c && topLeft == c[0] && topRight == c[1] && bottomLeft == c[2] && bottomRight == c[3])
        {
            DataProvider.instance?.TestCurrency(TestCoins);
        }
    }

    public void Button_TopLeftClicked() => Count(ref topLeft);

    public void Button_TopRightClicked() => Count(ref topRight);

    public void Button_BottomLeftClicked() => Count(ref bottomLeft);

    public void Button_BottomRightClicked() => Count(ref bottomRight);

    private void Count(ref int counter)
    {
        counter++;
        ShowCounts();
    }

    private void ShowCounts()
    {
        if (countsText is not null)
        {
            countsText.text = $"{topLeft} {topRight} {bottomLeft} {bottomRight}";
        }
    }
}
