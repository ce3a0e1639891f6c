/*
 * Turns queued client events into what the player sees and hears. Drain empties the queue and
 * hands each event to Play, which switches on its Kind and calls the world renderer's effects and
 * damage numbers, the notice board or the sound manager. Nothing is remembered between events.
 * Fields such as Value, Flag, Delay and Scale change meaning with the Kind, so a case and the code
 * that fills its event must change together. A Kind without a case is ignored.
 */
using Microsoft.Xna.Framework;
using Vorn.Client.Events;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Presentation;

/// <summary>Plays the client's one-shot events: effects, damage numbers, notices, banners, sounds and music.</summary>
public sealed class EventPlayer(WorldRenderer world, NoticeBoard notices, Localizer text)
{
    /// <summary>
    /// Given to the blast at each target, whatever the event's Scale; Scale goes to the landing
    /// countdown instead.
    /// </summary>
    public const float BlastRadius = 1.1f;

    /// <summary>
    /// Runs until TryDequeue returns false, not for a count taken at the start, so events queued
    /// meanwhile can play in the same call.
    /// </summary>
    public void Drain(ClientEventQueue queue)
    {
        while (queue.TryDequeue(out ClientEvent e))
        {
            Play(e);
        }
    }

    public void Play(in ClientEvent e)
    {
        // Drawing takes this converted vector, while the positional sounds take e.Position as it
        // is.
        Vector2 at = e.Position.ToXna();
        SoundManager sound = SoundManager.Instance;
        switch (e.Kind)
        {
            case ClientEventKind.TankFired:
                for (int i = 0; i < e.Sources.Count; i++)
                {
                    world.Effects.MuzzleFlash(e.Sources[i].ToXna(), e.Angle, 1f);
                }
                for (int i = 0; i < e.Targets.Count; i++)
                {
                    // Shot i starts at source i, and surplus targets share the last source: 2
                    // sources and 3 targets use sources 0, 1, 1. Without sources the event's own
                    // position serves, which also keeps the index from becoming -1.
                    Vector2 from = e.Sources.Count > 0 ? e.Sources[Math.Min(i, e.Sources.Count - 1)].ToXna() : at;
                    world.Effects.ShotTailTo(from, e.Targets[i].ToXna(), e.Delay);
                    world.Effects.Blast(e.Targets[i].ToXna(), BlastRadius, e.Delay);
                    world.Effects.LandingCountdown(e.Targets[i].ToXna(), e.Scale, e.Delay, own: e.Flag);
                }
                break;
            case ClientEventKind.DamageText:
                world.Damage.Add(at, e.Value, e.Flag);
                break;
            case ClientEventKind.Pickup:
                world.Effects.Pickup(at, e.Item);
                break;
            case ClientEventKind.MineHit:
                world.Effects.MineHit(at);
                sound.PlaySFX3D(e.Position, SoundIds.Impact);
                break;
            case ClientEventKind.TankDestroyed:
                world.Effects.Explosion(at, 1.2f, e.Flag);
                sound.PlaySFX3D(e.Position, SoundIds.Explosion);
                break;
            case ClientEventKind.LevelUp:
                world.Effects.LevelUp(at, 1.2f);
                break;
            case ClientEventKind.Notice:
                // A null Text is looked up as an empty key, and every colour but yellow shows as
                // plain text.
                notices.Show(text.Get(e.Text ?? ""), e.Color == NoticeColor.Yellow ? Palette.Own : Palette.Text, e.Delay, e.Scale, e.Value);
                break;
            case ClientEventKind.ClearNotices:
                notices.Clear();
                break;
            case ClientEventKind.MultiKill:
                notices.ShowBanner(text.Get("PLAY_MULTIKILL").ToUpper(System.Globalization.CultureInfo.CurrentCulture), "", Palette.Accent);
                break;
            case ClientEventKind.BossAnnounce:
                notices.ShowBanner(text.Get("PLAY_BOSS_TITLE").ToUpper(System.Globalization.CultureInfo.CurrentCulture), text.Get("PLAY_BOSS_APPEAR"), Palette.Danger);
                break;
            case ClientEventKind.BossDefeated:
                notices.ShowBanner(text.Get("PLAY_BOSS_TITLE").ToUpper(System.Globalization.CultureInfo.CurrentCulture), text.Get("PLAY_BOSS_DEFEATED"), Palette.Accent);
                // Played without a position, unlike the explosion of a destroyed tank.
                sound.PlaySFX(SoundIds.Explosion);
                break;
            case ClientEventKind.BecameBoss:
                notices.ShowBanner(text.Get("PLAY_BOSS_TITLE").ToUpper(System.Globalization.CultureInfo.CurrentCulture), text.Get("PLAY_YOU_ARE_BOSS"), Palette.Own);
                sound.PlaySFX(SoundIds.ShopReward);
                break;
            case ClientEventKind.Sound:
                // Value is the sound's id; Flag decides whether it is placed in the world.
                if (e.Flag)
                {
                    sound.PlaySFX3D(e.Position, e.Value);
                }
                else
                {
                    sound.PlaySFX(e.Value, 1f);
                }
                break;
            case ClientEventKind.Dash:
                if (e.Flag && e.Value == 1)
                {
                    sound.PlaySFX3D(e.Position, SoundIds.Dash);
                }
                break;
            case ClientEventKind.Music:
                // Zero is a track id like any other; only a negative Value stops the music.
                if (e.Value >= 0)
                {
                    sound.PlayBGM(e.Value);
                }
                else
                {
                    sound.StopBGM();
                }
                break;
        }
    }
}
