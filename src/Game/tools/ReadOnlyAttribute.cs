/// <summary>Marks a settings field that a scene editor shows without letting it be edited; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
