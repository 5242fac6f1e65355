namespace HallPass;

/// <summary>
/// Steps that stored data runs around storage: the level loader fills the stored fields and then calls
/// <see cref="OnAfterLoad"/>; whatever writes the data back calls <see cref="OnBeforeStore"/> first.
/// </summary>
public interface IStorageHooks
{
    void OnBeforeStore();
    void OnAfterLoad();
}
