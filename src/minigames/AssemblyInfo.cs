namespace Marquee.MiniGames;
