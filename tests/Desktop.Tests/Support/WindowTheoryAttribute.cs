namespace TapRally.Desktop.Tests.Support;

/// <summary>A table of window tests; skipped or required as <see cref="WindowFactAttribute"/> says.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
    }
}
