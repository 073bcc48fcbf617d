using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>The rows of the category "Analytics": a real crash, a logged error, an exception left uncaught and the log copied.</summary>
public partial class DebugSystem
{
    public const string CRASH_APP = "Crash App";
    public const string NATIVE_CRASH_APP = "Native Crash App";
    public const string ERROR = "Error";
    public const string EXCEPTION = "Exception";
    public const string COPY_LOG = "Copy log";

    /// <summary>Both texts keep their spelling: reports and dashboards are searched by them.</summary>
    public const string ERROR_MESSAGE = "UGH! BLEH! GO ON WITHOUT ME!";
    public const string EXCEPTION_MESSAGE = "UGH! BLEH! GO ONE WITHOUT ME!";

    private static void RegisterCrashRows(DebugUI? menu)
    {
        menu.AddAction(CATEGORY_ANALYTICS, CRASH_APP, CrashApp);
        menu.AddAction(CATEGORY_ANALYTICS, NATIVE_CRASH_APP, CrashApp);
        menu.AddAction(CATEGORY_ANALYTICS, ERROR, () => Log.Error(ERROR_MESSAGE));
        menu.AddAction(CATEGORY_ANALYTICS, EXCEPTION, () => throw new DebugException(EXCEPTION_MESSAGE));
        menu.AddAction(CATEGORY_ANALYTICS, COPY_LOG, () => NativeDevice.CopyTextToClipboard(LogWriter.exists ? LogWriter.instance!.GetCurrentLogContent() : ""));
    }

    /// <summary>
    /// Ends the process as a crash does: an exception nothing catches, on a thread of its own, which the crash
    /// reporter records before the runtime terminates the process. It never returns.
    /// </summary>
    private static void CrashApp()
    {
        Log.Warning("[DebugSystem] Crashing the app on purpose");
        var thread = new Thread(() => throw new DebugException("[DebugSystem] Crash App")) { Name = "Debug crash" };
        thread.Start();
        thread.Join();
    }
}

/// <summary>The exception the developer menu raises on purpose.</summary>
public sealed class DebugException(string message) : Exception(message);
