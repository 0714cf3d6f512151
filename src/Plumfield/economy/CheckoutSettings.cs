using System.Globalization;
using Plumfield.Engine.Core;

namespace Plumfield.Economy;

/// <summary>What the simulated store answers to a purchase.</summary>
public enum CheckoutAnswer
{
    /// <summary>The payment goes through and the pack is granted.</summary>
    Approve,

    /// <summary>The payment is declined; nothing is charged or granted.</summary>
    Decline,

    /// <summary>The store cannot be reached; nothing is charged or granted.</summary>
    Fail,
}

/// <summary>
/// The simulated checkout's settings of data/settings.json ("checkout"): the sandbox's answer and how long it
/// takes. PLUMFIELD_CHECKOUT_ANSWER (approve, decline or fail) and PLUMFIELD_CHECKOUT_DELAY_SECONDS override them.
/// </summary>
public sealed class CheckoutSettings
{
    public const string AnswerVariable = "PLUMFIELD_CHECKOUT_ANSWER";
    public const string DelayVariable = "PLUMFIELD_CHECKOUT_DELAY_SECONDS";

    /// <summary>The sandbox's answer to every purchase.</summary>
    public CheckoutAnswer answer = CheckoutAnswer.Approve;

    /// <summary>Seconds from BUY to the store's answer.</summary>
    public float delaySeconds = 1.5f;

    /// <summary>Applies the environment's overrides; an unreadable value keeps the file's, with an error line.</summary>
    public CheckoutSettings WithEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(AnswerVariable);
        if (!string.IsNullOrWhiteSpace(text))
        {
            // By name only: Enum.TryParse would also take "2".
            string name = text.Trim();
            if (name.All(char.IsLetter) && Enum.TryParse(name, ignoreCase: true, out CheckoutAnswer parsed))
            {
                answer = parsed;
            }
            else
            {
                Debug.LogError($"{AnswerVariable}={text} is not approve, decline or fail; {answer.ToString().ToLowerInvariant()} is used");
            }
        }
        text = Environment.GetEnvironmentVariable(DelayVariable);
        if (!string.IsNullOrWhiteSpace(text))
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) && float.IsFinite(seconds))
            {
                delaySeconds = seconds;
            }
            else
            {
                Debug.LogError($"{DelayVariable}={text} is not a number; {delaySeconds.ToString(CultureInfo.InvariantCulture)} is used");
            }
        }
        delaySeconds = Math.Clamp(delaySeconds, 0f, 600f);
        return this;
    }
}
