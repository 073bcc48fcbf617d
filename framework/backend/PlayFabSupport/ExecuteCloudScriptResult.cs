namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>
/// A script that ran: its result as JSON text (none when it returned nothing) or the error it
/// raised. A script error still is a successful request.
/// </summary>
public sealed record ExecuteCloudScriptResult(string? FunctionResultJson, ScriptExecutionError? Error = null);

/// <summary>What a script raised: an error code name, its message and the script's stack trace.</summary>
public sealed record ScriptExecutionError(string Error, string Message, string? StackTrace);
