namespace Kelvaro.Tests.Units;

public class EulerRotationTests
{
    [Theory]
    // angles (x, y, z), vector, turned vector
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    // z turns first: right goes up, then x takes up into depth.
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    // then y: depth goes right.
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -30f, 2f, 0f, 5f, 1.7320508f, -1f, 5f)]
    public void Turns_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = EulerRotation.Rotate(new Vector3(x, y, z), new Vector3(vx, vy, vz));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), turned) < 1e-5f, turned.ToString());
    }
}
