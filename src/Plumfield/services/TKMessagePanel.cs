using Plumfield.Engine.Core;
using Plumfield.Engine.UI;

namespace Tallowick.UI;

/// <summary>The in-house library's plain pop-up; its owner shows and hides it.</summary>
public sealed class TKMessagePanel : Behaviour
{
    public Text? text_title;
    public Text? text_message;

    public void ShowMessage(string p_title, string p_message)
    {
        if (text_title is not null)
        {
            text_title.text = p_title;
        }
        if (text_message is not null)
        {
            text_message.text = p_message;
        }
    }

    public void Button_OkayClicked()
    {
    }
}
