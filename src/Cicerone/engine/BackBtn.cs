using Cicerone.Platform;

namespace Cicerone;

/// <summary>An on-screen back button's component: keeps the display on, polls the back key and offers <see cref="Back"/> to controls.</summary>
public class BackBtn : Component
{
    protected override void Start() => Device.SleepTimeout = Device.NeverSleep;

    protected override void Update() => LoadData.EnablePhysicalBack();

    public void Back() => LoadData.ChangeScene("back", "", null, 0);
}

/// <summary>Polls the device back key on layouts that need it besides the loader.</summary>
public class PhysicalBack : Component
{
    protected override void Update() => LoadData.EnablePhysicalBack();
}
