namespace Quenvale.Game;
