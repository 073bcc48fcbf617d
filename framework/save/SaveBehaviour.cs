namespace Vantor;

/// <summary>The support profile's one-off instruction for how the next load picks its copy.</summary>
public enum SaveBehaviour
{
    @default = 0,
    clearSave = 1,
    preferLocalSource = 2,
    preferCloudSource = 3,
}
