namespace Quenvale.Host;
