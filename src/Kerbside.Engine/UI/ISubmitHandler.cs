namespace Kerbside.Engine.UI;

/// <summary>A widget that the keyboard or gamepad can activate while it has the focus (a button clicks).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
