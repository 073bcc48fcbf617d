/*
 * Checks the XML serializer both ways: objects write themselves through ToXml, and are read back
 * through a constructor that takes the node. Item serves reading and writing and can be made to
 * fail, while Box only gives nested output for the layout tests. The rest covers finding elements
 * by name, walking children lazily, and the small helpers on XmlNode.
 */
using System.Xml;

namespace Vantor.Tests.Serialization;

public class XmlSerializerTests
{
    public sealed class Item : ISerializableToXML
    {
        public readonly string? id;

        public Item(string id) => this.id = id;

        public Item(XmlNode node)
        {
            id = node.GetAttribute("id", null);
            // Lets a test place one failing element among good ones.
            if (id == "bad") throw new FormatException("bad item");
        }

        /// <summary>
        /// The element must be created by the document passed in, because an XmlDocument refuses to
        /// append a node that another document made.
        /// </summary>
        public XmlNode ToXml(XmlDocument document)
        {
            var element = document.CreateElement("Item");
            element.SetAttribute("id", id);
            return element;
        }
    }

    public sealed class Box : ISerializableToXML
    {
        public XmlNode ToXml(XmlDocument document)
        {
            var element = document.CreateElement("Box");
            element.AddChild("Inner").SetAttribute("a", "1");
            return element;
        }
    }

    private static XmlNode Parent(string xml) => XmlSerializer.LoadDocument(xml).DocumentElement!;

    [Fact]
    public void Indented_without_declaration_uses_tabs_and_newlines()
    {
        var text = XmlSerializer.SerializeObject(new Box(), indented: true, includeDeclaration: false);
        Assert.Equal("<Box>\n\t<Inner a=\"1\" />\n</Box>", text);
    }

    [Fact]
    public void Flat_with_declaration_is_one_line_without_a_byte_order_mark()
    {
        var text = XmlSerializer.SerializeObject(new Box(), indented: false, includeDeclaration: true);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", text);
        Assert.DoesNotContain('\n', text);
        // A byte order mark would be an invisible character in front of the declaration.
        Assert.DoesNotContain('\uFEFF', text);
    }

    /// <summary>
    /// A leading comment is passed over and ITEM matches "Item"; a root of another name gives null,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("<item id=\"a\"/>", "a")]
    [InlineData("<!-- c --><ITEM id=\"b\"/>", "b")]
    [InlineData("<Other/>", null)]
    public void DeserializeObject_finds_the_root_ignoring_letter_case(string xml, string? expectedId) =>
        Assert.Equal(expectedId, XmlSerializer.DeserializeObject<Item>(xml, "Item")?.id);

    /// <summary>
    /// The entity refers to an outside file. The read must end in an XmlException, not return an
    /// Item holding the expanded text.
    /// </summary>
    [Fact]
    public void A_document_type_declaration_is_refused()
    {
        const string xml = "<!DOCTYPE Item [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Item id=\"&x;\"/>";
        Assert.Throws<XmlException>(() => XmlSerializer.DeserializeObject<Item>(xml, "Item"));
    }

    [Fact]
    public void A_failing_child_is_skipped_or_ends_the_walk()
    {
        var parent = Parent("<List><Item id=\"1\"/><!-- note --><Other/><Item id=\"bad\"/><Item id=\"3\"/></List>");
        // With false, the comment, the foreign element and the failing item are all passed over,
        // and the order of the others is kept.
        Assert.Equal(["1", "3"], XmlSerializer.DeserializeObjects<Item>(parent, "item", false).Select(i => i.id));

        var yielded = new List<string?>();
        // Assert.Throws wants exactly FormatException, so the constructor's own error must come
        // through unwrapped. Item 1 was already handed out by then and stays with the caller; item
        // 3 is not reached.
        var error = Assert.Throws<FormatException>(() =>
        {
            foreach (var item in XmlSerializer.DeserializeObjects<Item>(parent, "Item", true)) yielded.Add(item.id);
        });
        Assert.Equal("bad item", error.Message);
        Assert.Equal(["1"], yielded);
    }

    [Fact]
    public void Polymorphic_children_follow_the_resolver_and_reading_is_lazy()
    {
        var parent = Parent("<List><Item id=\"1\"/><!-- note --><Unknown/><Item id=\"2\"/></List>");
        var asked = new List<string>();
        var objects = XmlSerializer.DeserializeObjects(parent, tag => { asked.Add(tag); return tag == "Item" ? typeof(Item) : null; }, false);
        // Nothing is asked until the result is walked. The resolver then sees each child in turn,
        // comments included, and a null answer skips that child.
        Assert.Empty(asked);
        Assert.Equal(["1", "2"], objects.Cast<Item>().Select(i => i.id));
        Assert.Equal(["Item", "#comment", "Unknown", "Item"], asked);
    }

    [Fact]
    public void SerializeObjects_appends_in_order()
    {
        var parent = Parent("<List/>");
        XmlSerializer.SerializeObjects(parent, [new Item("a"), new Item("b")]);
        Assert.Equal("<List><Item id=\"a\" /><Item id=\"b\" /></List>", parent.OuterXml);
    }

    [Fact]
    public void Node_helpers()
    {
        var node = Parent("<N empty=\"\"/>");
        // Empty or null text adds no element, which is why the final markup holds a single T.
        node.AddTextNode("T", "");
        node.AddTextNode("T", null);
        Assert.False(node.HasChildNodes);
        // An empty value or an empty name sets nothing and returns null; success returns the node
        // itself.
        Assert.Null(node.SetAttributeIfNotNull("x", ""));
        Assert.Null(node.SetAttributeIfNotNull("", "v"));
        Assert.Null(node.Attributes!["x"]);
        Assert.Same(node, node.SetAttributeIfNotNull("x", "v"));
        node.SetAttribute("x", "w");
        Assert.Equal("w", node.GetAttribute("x", null));
        Assert.Null(node.GetAttribute("missing", null));
        // The fallback is for an absent attribute only; one that is present but empty gives its
        // empty text.
        Assert.Equal("", node.GetAttribute("empty", "fallback"));
        node.AddTextNode("T", "hello");
        node.AddComment("why");
        Assert.Equal("<N empty=\"\" x=\"w\"><T>hello</T><!--why--></N>", node.OuterXml);
    }
}
