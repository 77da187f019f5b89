namespace Lumbo.Desktop.Shell;

/// <summary>What the host runs each frame. Update runs in both modes; Draw only with a window.</summary>
public interface IDesktopScreen
{
    void Update(float dt);

    void Draw(GpuAssets gpu, Letterbox box);
}
