/*
 * Camera kinds; an unset value reads as Game, the zero member.
 */
namespace Zemba.Engine;

public enum CameraType
{
    Game,
    SceneView,
    Preview,
}
