using System.Numerics;
using Fenrook.Battle;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Commands;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Game;

public sealed partial class MousePlayerDriver
{
    private const int PlacementAttempts = 4;

    private int _reelsSteadyTicks;
    private bool _placementPending;
    private int _placementTries;
    private DriverFaceCard? _pickedFace;

    /// <summary>Once every reel with a card rests and one waits for its click, clicks the one the bot's card rule picks.</summary>
    private bool TryClickReel()
    {
        var reels = _reels!;
        if (!reels.IsAlive() || !reels.SceneObject.ActiveInHierarchy)
        {
            _reelsSteadyTicks = 0;
            return false;
        }

        var slots = reels.Slots;
        bool anyListening = false;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].IsAlive() || slots[i].MainCard is null)
            {
                continue;
            }

            if (!slots[i].IsIdle)
            {
                _reelsSteadyTicks = 0;
                return false;
            }

            anyListening |= slots[i].IsListening && slots[i].SelectButton is { IsInteractable: true };
        }

        // The reels arm a frame after they rest: decide once the picture has held for two looks.
        if (!anyListening || ++_reelsSteadyTicks < 2)
        {
            return false;
        }

        var faces = new IBattleCard?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].IsAlive() && slots[i].IsListening && slots[i].MainCard is { } face)
            {
                faces[i] = ReadFace(face);
            }
        }

        int index = BotDeploymentSelector.SelectBestCard(faces);
        if (index < 0 || faces[index] is null)
        {
            index = Array.FindIndex(faces, f => f is not null);
        }

        _reelsSteadyTicks = 0;
        _pickedFace = (DriverFaceCard)faces[index]!;
        _placementPending = true;
        _placementTries = 0;
        ReelClicks++;
        Tap(Centre(slots[index].SelectButton!));
        return true;
    }

    /// <summary>After a card, taps the lit slot the bot's slot rule picks; a tap that lights nothing off falls back to squad selection.</summary>
    private bool TryTapPlacementSlot()
    {
        if (!_placementPending)
        {
            return false;
        }

        var lit = LitPlayerSlots();
        if (lit.Count == 0)
        {
            return false;
        }

        if (_placementTries >= PlacementAttempts || _pickedFace is null)
        {
            // The rings were the turn's squad selection: the card went in without a slot.
            _placementPending = false;
            return false;
        }

        var card = new DriverFaceCard(_pickedFace.IsDeployment, _pickedFace.Character, lit.Contains);
        int slot = _botCards!.SelectBestTargetSlot(Team.Player, card);
        if (slot < 0 || !TryGetSlotPoint(slot, _placementTries, out var point))
        {
            _placementTries++;
            return false;
        }

        _placementTries++;
        SlotTaps++;
        Tap(point);
        _plan.Enqueue(() =>
        {
            if (LitPlayerSlots().Count == 0)
            {
                _placementPending = false;
            }
        });
        return true;
    }

    /// <summary>The card as its face shows it: a deployment card names a character, a heal card its ability.</summary>
    private DriverFaceCard ReadFace(UICard face)
    {
        string name = face.NameText.IsAlive() ? face.NameText.Content : string.Empty;
        IBattleCharacterConfig? character = null;
        bool deployment = false;
        if (_squads!.TryGetSquads(Team.Player, out var squads))
        {
            foreach (var squad in squads)
            {
                if (squad.CharacterConfig is { } config && config.CharacterName == name)
                {
                    character = _turnSquads!.ConfigView(config);
                    deployment = true;
                    break;
                }
            }
        }

        if (!deployment)
        {
            foreach (var config in _cards!.GetAvailableCharacterList(Team.Player))
            {
                if (config.CharacterName == name)
                {
                    character = _turnSquads!.ConfigView(config);
                    deployment = true;
                    break;
                }
            }
        }

        return new DriverFaceCard(deployment, character, static _ => true);
    }

    private static Vector2 Centre(Component element)
    {
        var rect = element.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        return new Vector2(middle.X, middle.Y);
    }
}
