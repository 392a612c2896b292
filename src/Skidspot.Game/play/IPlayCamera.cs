namespace Skidspot.Game.Play;

/// <summary>
/// The gameplay camera as the level controller drives it. The camera follows a launched car; the level
/// controller has it forget that launch when the next car comes and when an attempt fails. The scene
/// builder hands the camera to the level controller (<c>LevelsController.m_CA</c>).
/// </summary>
public interface IPlayCamera
{
    /// <summary>Forgets the last launch: the camera waits for the next car's.</summary>
    void ResetValues();
}
