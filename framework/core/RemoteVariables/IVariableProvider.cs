namespace Vantor;

/// <summary>Tunable values read by key; each read gives the fallback when the key holds nothing of the asked kind.</summary>
public interface IVariableProvider
{
    bool GetBool(HashedString key, bool fallback);

    string? GetString(HashedString key, string? fallback);

    int GetInt(HashedString key, int fallback);

    float GetFloat(HashedString key, float fallback);

    double GetDouble(HashedString key, double fallback);
}
