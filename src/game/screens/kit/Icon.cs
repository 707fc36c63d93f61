namespace Stepstone.Game;

/// <summary>The interface's square icons, outlined so that they read on any button or panel.</summary>
public enum Icon
{
    Back, Close, Home, Left, Right, Up, Down, Options, Info, Lock, Check, Plus, Minus, Refresh, Sort,
    Play, Auto, EndTurn, Move, Attack, Skill, PowerSave, Flag, Skull, Quake, Mutation, Warning, Offline,
    Damage, Shield, Hp, Mp, Accuracy, Avoid, Critical, Range, CombatPower, Experience, Fatigue,
    Clock, Calendar, Sun, Moon, Star, StarEmpty, Gold, Dia, Topaz, Scroll, Piece, Ticket, Seal, Anvil,
    Party, Store, Quest, Gift, Notice, Chat, Send, Ranking, Duel, Invite, Language, Exit, Trash, Review,
    Map, Tower, Random, Name, Server, Ad, Music, MusicOff, Sound, SoundOff, Speed1, Speed2, Speed3, Window,
    Help, Search, Swap, Pause, AutoOff, Unchecked, New, Relic, Socket, Formation, Avatar, Trial,
    Mail, Report, Revenge, Friend, Profile, SignOut, Community,
}
