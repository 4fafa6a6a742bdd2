namespace Catbox;

/// <summary>A marker the developers' panel carries; it has no behaviour.</summary>
public sealed class TestSetTextLoad : Component
{
}
