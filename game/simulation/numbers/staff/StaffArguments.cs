using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Reads of the staff numbers' arguments and of the worker models they test against.</summary>
public static class StaffArguments
{
    /// <summary>The staff type named by its exact name; none when absent or not a name of the type.</summary>
    public static StaffType? ParseStaffType(HashedString? text)
    {
        if (HashedString.IsNullOrEmpty(text)) return null;
        // Exact names only: numbers and lists of names would parse into types no card has.
        var name = text!.originalString;
        return Enum.GetNames<StaffType>().Contains(name) ? Enum.Parse<StaffType>(name) : null;
    }

    /// <summary>The current airport's worker model of the id, as the gameplay data serves it; none without one.</summary>
    public static WorkerModel? GameplayWorkerModel(HashedString? staffID) =>
        staffID is null ? null : GameplayDataSystem.instance?.workerModels?.GetValueOrDefault(staffID);

    /// <summary>Whether the card may be equipped to the facility; a card without a model never may.</summary>
    public static bool UsableAt(WorkerModel? worker, HashedString facilityID) =>
        worker?.usableGenerators?.Contains(facilityID) ?? false;
}
