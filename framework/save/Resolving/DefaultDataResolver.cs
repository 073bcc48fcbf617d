using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Of the local and the cloud copy, takes the one that is present; of two, the higher save
/// format, then the cloud copy when both the device and the save history differ, then the higher
/// save number (the local copy on a tie).
/// </summary>
public class DefaultDataResolver : IPersistentDataResolver
{
    public virtual PersistentData? PickDataToLoad(PersistentData? localData, PersistentData? cloudData)
    {
        var hasLocal = CanUseData(localData);
        var hasCloud = CanUseData(cloudData);
        LogSummary("Local Save", hasLocal ? localData : null);
        LogSummary("Cloud Save", hasCloud ? cloudData : null);
        PersistentData? picked;
        if (hasLocal && !hasCloud)
        {
            Log.Info("[DefaultDataResolver] Only local save available");
            picked = localData;
        }
        else if (hasCloud && !hasLocal)
        {
            Log.Info("[DefaultDataResolver] Only cloud save available");
            picked = cloudData;
        }
        else if (!hasLocal)
        {
            Log.Info("[DefaultDataResolver] Neither local nor cloud save available");
            picked = null;
        }
        else
        {
            Log.Info("[DefaultDataResolver] Both local and cloud saves available. Picking one to use");
            picked = PickData(localData!, cloudData!);
        }
        Log.Info(picked is not null && ReferenceEquals(picked, cloudData) ? "[DefaultDataResolver] Using cloud save" : "[DefaultDataResolver] Using local save");
        return picked;
    }

    public virtual bool CanUseData(PersistentData? data) => data is not null;

    public PersistentData PickData(PersistentData local, PersistentData cloud)
    {
        if (local.saveFormat != cloud.saveFormat) return FromHighestSaveFormat(local, cloud);
        if (!string.Equals(local.deviceGUID, cloud.deviceGUID, StringComparison.Ordinal)
            && !string.Equals(local.saveGUID, cloud.saveGUID, StringComparison.Ordinal))
            return cloud;
        return FromHighestSaveNumber(local, cloud);
    }

    public PersistentData FromHighestSaveFormat(PersistentData local, PersistentData cloud) =>
        local.saveFormat < cloud.saveFormat ? cloud : local;

    public PersistentData FromHighestSaveNumber(PersistentData local, PersistentData cloud) =>
        local.saveNumber < cloud.saveNumber ? cloud : local;

    /// <summary>
    /// One summary of a copy's header. The device id is the login's secret, so only a short
    /// fingerprint of it is written: enough to tell two devices apart in a log, not to log in.
    /// </summary>
    public void PrintDataSummaryToLog(StringBuilder builder, PersistentData? data)
    {
        if (data is null)
        {
            builder.AppendLine("- Empty");
            return;
        }
        builder.AppendLine("- firstSaveTimestamp: " + data.firstSaveTimestamp.ToString(CultureInfo.InvariantCulture));
        builder.AppendLine("- lastSaveTimestamp: " + data.lastSaveTimestamp.ToString(CultureInfo.InvariantCulture));
        builder.AppendLine(string.Format(CultureInfo.InvariantCulture, "- saveFormat: {0}", data.saveFormat));
        builder.AppendLine(string.Format(CultureInfo.InvariantCulture, "- saveNumber: {0}", data.saveNumber));
        builder.AppendLine("- gameVersion: " + data.gameVersion);
        builder.AppendLine("- deviceGUID: " + Fingerprint(data.deviceGUID));
        builder.AppendLine("- saveGUID: " + data.saveGUID);
    }

    /// <summary>The first eight hex digits of the SHA-256 of the text; empty for none.</summary>
    public static string Fingerprint(string? secret) =>
        string.IsNullOrEmpty(secret) ? "" : "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)))[..8];

    private void LogSummary(string title, PersistentData? data)
    {
        var builder = new StringBuilder(title).AppendLine();
        PrintDataSummaryToLog(builder, data);
        Log.Info(builder.ToString().TrimEnd());
    }
}
