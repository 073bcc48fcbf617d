/*
 * Helpers that build and read XML nodes in place. New nodes are created through the document
 * XmlSerializer.DocumentOf gives for the target, since an XmlNode accepts only nodes made by its
 * own document. SetAttribute and AddComment return the node they were called on, for chaining,
 * while AddChild returns the new child.
 */
using System.Xml;

namespace Vantor;

public static class XmlExtensions
{
    public static XmlNode SetAttribute(this XmlNode node, string attributeName, string? value)
    {
        var attributes = node.Attributes ?? throw new ArgumentException($"A {node.NodeType} node has no attributes.", nameof(node));
        // An attribute already present is reused, so setting the same name twice overwrites its
        // value.
        var attribute = attributes[attributeName];
        if (attribute is null)
        {
            attribute = XmlSerializer.DocumentOf(node).CreateAttribute(attributeName);
            attributes.Append(attribute);
        }
        attribute.Value = value;
        return node;
    }

    /// <summary>Null when nothing was written (name or value null or empty).</summary>
    public static XmlNode? SetAttributeIfNotNull(this XmlNode node, string? attributeName, string? value) =>
        string.IsNullOrEmpty(attributeName) || string.IsNullOrEmpty(value) ? null : node.SetAttribute(attributeName, value);

    /// <summary>
    /// The fallback covers a missing attribute or a node without attributes; an attribute written
    /// as empty returns "".
    /// </summary>
    public static string? GetAttribute(this XmlNode node, string attributeName, string? fallback) =>
        node.Attributes?[attributeName]?.Value ?? fallback;

    public static XmlElement AddChild(this XmlNode node, string tag)
    {
        var child = XmlSerializer.DocumentOf(node).CreateElement(tag);
        node.AppendChild(child);
        return child;
    }

    public static void AddTextNode(this XmlNode node, string tag, string? value)
    {
        // Leaves before AddChild, so an empty value adds no element.
        if (string.IsNullOrEmpty(value)) return;
        var child = node.AddChild(tag);
        child.AppendChild(XmlSerializer.DocumentOf(node).CreateTextNode(value));
    }

    public static XmlNode AddComment(this XmlNode node, string comment)
    {
        node.AppendChild(XmlSerializer.DocumentOf(node).CreateComment(comment));
        return node;
    }
}
