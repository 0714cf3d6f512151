namespace Plumfield.Screens;

/// <summary>Names the words a field's text must contain; for authoring only, nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = false)]
internal sealed class RequiredWordAttribute : Attribute
{
    public RequiredWordAttribute(params string[] requiredWords)
    {
        this.requiredWords = requiredWords;
    }

    public string[] requiredWords { get; }
}
