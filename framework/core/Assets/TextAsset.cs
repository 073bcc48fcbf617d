namespace Vantor;

/// <summary>A built-in text resource: static data, language files, XML.</summary>
public sealed class TextAsset : INamedAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    string INamedAsset.Name => name;

    public override string ToString() => name;
}
