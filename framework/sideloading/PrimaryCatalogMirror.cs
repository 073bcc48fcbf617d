namespace Vantor.Sideloading;

/// <summary>One place the primary catalog can be fetched from; its bucket and region fill the URL templates.</summary>
public record struct PrimaryCatalogMirror(string region, string bucket, string url);
