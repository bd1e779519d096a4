namespace ModCompanion.Engine.Core;

/// <summary>Builds scenes by number, fully checked and not yet started.</summary>
public interface ISceneSource
{
    bool Contains(int number);

    /// <summary>Builds the scene; throws <see cref="Layout.LayoutException"/> when its file has errors.</summary>
    Scene Build(int number, FrameLoop loop);
}
