using Vorn.Client.Events;
using Vorn.Client.Tanks;

namespace Vorn.Client.World;

/// <summary>The reload button: interactable when the gun is ready, its fill the share of the reload left.</summary>
public sealed class ReloadDisplay
{
    private readonly ClientEventQueue events;

    public ReloadDisplay(ClientEventQueue events)
    {
        this.events = events;
    }

    public bool ButtonInteractable { get; private set; } = true;

    /// <summary>0 when ready, up to 1 just after a shot.</summary>
    public float Fill { get; private set; }

    public bool Checking { get; private set; }

    /// <summary>Ready at the start of a game: button on, fill empty, markers ready, check running.</summary>
    public void InitReload(TankPlayer2? myTank)
    {
        ButtonInteractable = true;
        Fill = 0f;
        myTank?.targetController.ShowParticleEffect(true);
        Checking = true;
    }

    /// <summary>The player fired: the button is off and the markers leave their ready state.</summary>
    public void OnFireSent(TankPlayer2 myTank)
    {
        ButtonInteractable = false;
        myTank.targetController.ShowParticleEffect(false);
    }

    public void StartCheck() => Checking = true;

    /// <summary>At the end of a game: button on, fill empty, check ended.</summary>
    public void Reset()
    {
        ButtonInteractable = true;
        Fill = 0f;
        Checking = false;
    }

    public void Update(TankPlayer2? myTank)
    {
        if (!Checking || myTank is null)
        {
            return;
        }
        double left = myTank.GetReloadLeftTime();
        if (left > 0)
        {
            Fill = myTank.reloadTime > 0f ? (float)(left / myTank.reloadTime) : 0f;
            return;
        }
        ButtonInteractable = true;
        Fill = 0f;
        myTank.targetController.ShowParticleEffect(true);
        Checking = false;
        events.Enqueue(new ClientEvent { Kind = ClientEventKind.Sound, Value = 2 });
    }
}
