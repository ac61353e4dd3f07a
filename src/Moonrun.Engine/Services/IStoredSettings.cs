namespace Moonrun.Engine.Services;

/// <summary>The persistent key/value store of ints and floats.</summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Deletes every key that <paramref name="keep"/> does not claim.</summary>
    void DeleteAllExcept(Func<string, bool> keep);
    /// <summary>Writes pending changes to the backing store.</summary>
    void Flush();
}
