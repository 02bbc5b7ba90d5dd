namespace Kaudi.Links.Play;

/// <summary>A device the paced loop steps frame by frame until it is done.</summary>
public interface IPacedDevice
{
    bool Done { get; }

    void Step(float deltaTime);
}
