namespace Quorvel.StateMachine;

public partial class StateMachine
{
    /// <summary>What an actor does while its state is current: enabled on entry, updated each step, disabled on exit.</summary>
    public class Behaviour
    {
        /// <summary>True between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
        public bool Enabled { get; private set; }

        /// <summary>Called when its state starts.</summary>
        public virtual void Enable() => Enabled = true;

        /// <summary>Called when its state ends.</summary>
        public virtual void Disable() => Enabled = false;

        /// <summary>Called every time the machine updates while its state runs.</summary>
        public virtual void Update()
        {
        }
    }

    /// <summary>A behaviour assembled from three optional callbacks.</summary>
    public class ActionBehaviour : Behaviour
    {
        private Action? onEnable;
        private Action? onDisable;
        private Action? onUpdate;

        /// <summary>A behaviour that does nothing until its actions are set.</summary>
        public ActionBehaviour()
        {
        }

        /// <summary>A behaviour running the given actions when enabled, disabled and updated; any may be null.</summary>
        public ActionBehaviour(Action? onEnable, Action? onDisable, Action? onUpdate)
        {
            this.onEnable = onEnable;
            this.onDisable = onDisable;
            this.onUpdate = onUpdate;
        }

        /// <summary>Run when the state starts.</summary>
        public Action? OnEnable
        {
            get => onEnable;
            set => onEnable = value;
        }

        /// <summary>Run when the state ends.</summary>
        public Action? OnDisable
        {
            get => onDisable;
            set => onDisable = value;
        }

        /// <summary>Run on every update while the state runs.</summary>
        public Action? OnUpdate
        {
            get => onUpdate;
            set => onUpdate = value;
        }

        /// <summary>Marks it enabled, then runs <see cref="OnEnable"/>.</summary>
        public override void Enable()
        {
            // The flag changes first, so the callback already reads Enabled as true.
            base.Enable();
            onEnable?.Invoke();
        }

        /// <summary>Marks it disabled, then runs <see cref="OnDisable"/>.</summary>
        public override void Disable()
        {
            base.Disable();
            onDisable?.Invoke();
        }

        /// <summary>Runs <see cref="OnUpdate"/>.</summary>
        public override void Update() => onUpdate?.Invoke();
    }
}
