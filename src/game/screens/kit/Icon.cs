/*
 * Names the pictures that the kit's Icon and IconButton are asked for. No member has an explicit
 * value, so each one's number is its position, and inserting or moving a name shifts the numbers
 * after it.
 */
namespace Stepstone.Game;

/// <summary>The interface's square icons, outlined so that they read on any button or panel.</summary>
public enum Icon
{
    Back, Close, Home, Left, Right, Up, Down, Options, Lock, Check, Plus, Minus, Refresh,
    Play, Auto, EndTurn, Move, Attack, Skill, PowerSave, Flag, Skull, Quake, Mutation, Warning, Offline,
    Damage, Shield, Hp, Mp, CombatPower, Experience, Fatigue,
    Clock, Calendar, Star, StarEmpty, Gold, Dia, Topaz, Scroll, Piece, Seal, Anvil,
    Party, Store, Quest, Gift, Notice, Chat, Send, Ranking, Duel, Invite, Language, Trash, Review,
    Map, Tower, Random, Name, Server, Ad, Music, MusicOff, Sound, SoundOff, Speed1, Speed2, Speed3, Window,
    Swap, AutoOff, Unchecked, New, Relic, Socket, Avatar, Trial,
    Mail, Report, Revenge, Profile, SignOut,
}
