using System.Xml;

namespace Coaster.Game.Framework;

/// <summary>XML from outside that is well formed but past one of the reader's limits (length, depth, elements, entries).</summary>
public sealed class XmlLimitException : XmlException
{
    public XmlLimitException(string message) : base(message) { }
}
