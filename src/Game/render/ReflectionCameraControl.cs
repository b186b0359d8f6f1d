using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>
/// On the mirror camera: the mirror matrix turns every triangle's winding round, so culling is inverted while
/// this camera draws; after its first picture it draws into the mirrors' shared picture.
/// </summary>
public sealed class ReflectionCameraControl : Component, ICameraDrawHooks
{
    public void onCameraPreDraw(Camera camera) => Graphics.InvertCulling = true;

    public void onCameraPostDraw(Camera camera)
    {
        var own = GetComponent<Camera>();
        if (own != null) own.TargetTexture = MirrorReflection.SharedTexture;
        Graphics.InvertCulling = false;
    }

    public override void onDestroy() => Graphics.InvertCulling = false;
}
