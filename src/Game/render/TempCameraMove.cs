/*
 * Turns the keys held this frame into movement and rotation scaled by the frame time, so the
 * object covers the same distance each second whatever the frame rate.
 */
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Render;

/// <summary>Flies its object with W, S, A, D and turns it with the arrow keys (the water scene's free camera).</summary>
public sealed class TempCameraMove : Component
{
    public float speed = 200f;
    public float rotateSpeed = 40f;

    public override void onFrame()
    {
        float s = speed * Time.deltaTime;
        float r = rotateSpeed * Time.deltaTime;
        var t = Transform;
        if (Input.GetKey(Key.W)) t.Translate(new Vector3(0f, 0f, s), Space.Self);
        if (Input.GetKey(Key.S)) t.Translate(new Vector3(0f, 0f, -s), Space.Self);
        if (Input.GetKey(Key.A)) t.Translate(new Vector3(-s, 0f, 0f), Space.Self);
        if (Input.GetKey(Key.D)) t.Translate(new Vector3(s, 0f, 0f), Space.Self);
        if (Input.GetKey(Key.Up)) t.Rotate(new Vector3(-r, 0f, 0f), Space.Self);
        if (Input.GetKey(Key.Down)) t.Rotate(new Vector3(r, 0f, 0f), Space.Self);
        // Yaw turns round the world's vertical axis while pitch uses the object's own sideways
        // axis; yawing round the tilted local axis would gradually roll the horizon.
        if (Input.GetKey(Key.Left)) t.Rotate(new Vector3(0f, -r, 0f), Space.World);
        if (Input.GetKey(Key.Right)) t.Rotate(new Vector3(0f, r, 0f), Space.World);
    }
}
