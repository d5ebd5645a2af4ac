namespace Glimmerfold.Engine.Assets;

/// <summary>
/// Values that fix themselves up after the content loader has filled them. The loader calls it for every field
/// of such a type, including fields the data leaves out, so default-constructed values are fixed up too.
/// </summary>
public interface IAfterDeserialize
{
    void OnAfterDeserialize();
}
