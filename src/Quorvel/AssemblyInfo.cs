// The framework shared by the studio's games: level flow, behaviours, utilities, UI kit and analytics.
[assembly: System.CLSCompliant(false)]
