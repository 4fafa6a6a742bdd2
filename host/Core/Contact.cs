namespace Catbox.Host.Core;

/// <summary>What a component learns of a contact or a zone: the node on the other side.</summary>
public readonly record struct Contact(Node Other)
{
    public string OtherTag => Other.Tag;
}
