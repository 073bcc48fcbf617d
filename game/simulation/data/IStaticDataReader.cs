namespace Orvia;

/// <summary>Reads one static data document by id as JSON; none when it is missing or unreadable.</summary>
public interface IStaticDataReader
{
    T? LoadJson<T>(string id) where T : class;
}
