namespace Vellox;

/// <summary>Something that can make the device pulse.</summary>
public interface IHapticModule
{
    void Light();

    void Medium();

    void Heavy();
}
