namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>One item of the title's news, newest first in an answer.</summary>
public sealed record TitleNewsItem(string NewsId, string Title, string Body, DateTime Timestamp);
