using System.Numerics;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Events;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Menus;

/// <summary>An on/off switch: a pip between two positions over a background that takes the state's colour.</summary>
public sealed class Toggler : Component
{
    public RectTransform? togglePip;
    public Image? toggleBg;
    public Vector2 offPosition;
    public Vector2 onPosition;
    public Color onColor = Color.Green;
    public Color offColor = Color.Red;
    public bool isOn = true;
    public BoundEvent<int> OnToggleInt = new();

    public int IsOnAsInt => isOn ? 1 : 0;

    public void ToggleState()
    {
        isOn = !isOn;
        ShowState();
        OnToggleInt.Invoke(IsOnAsInt);
    }

    /// <summary>1 is on, 0 is off, anything else keeps the state; raises nothing.</summary>
    public void SetState(int newState)
    {
        if (newState == 1)
        {
            isOn = true;
        }
        else if (newState == 0)
        {
            isOn = false;
        }

        ShowState();
    }

    protected override void Awake() => ShowState();

    private void ShowState()
    {
        if (togglePip.IsAlive())
        {
            togglePip!.anchoredPosition = isOn ? onPosition : offPosition;
        }

        if (toggleBg.IsAlive())
        {
            toggleBg!.color = isOn ? onColor : offColor;
        }
    }
}
