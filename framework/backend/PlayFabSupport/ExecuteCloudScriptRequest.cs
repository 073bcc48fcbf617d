namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>Runs a backend script by name; the argument travels as JSON text, as it would on the wire.</summary>
public sealed record ExecuteCloudScriptRequest(string FunctionName, string? FunctionParameterJson = null, bool GeneratePlayStreamEvent = false);
