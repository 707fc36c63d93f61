global using AttackInfo = Stepstone.Game.GameManager.AttackInfo;
global using BattleData = Stepstone.Game.GameManager.BattleData;
