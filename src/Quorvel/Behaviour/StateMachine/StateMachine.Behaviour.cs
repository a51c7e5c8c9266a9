/*
 * Gives a state its work as a cycle of enable, update and disable. State.Start calls Enable,
 * State.Update calls Update on each step, and State.Stop calls Disable. Enabled only records which
 * switch came last and does not gate Update. Overrides call the base method to keep that flag
 * right, while ActionBehaviour forwards the same cycle to delegates.
 */
namespace Quorvel.StateMachine;

public partial class StateMachine
{
    /// <summary>What an actor does while its state is current: enabled on entry, updated each step, disabled on exit.</summary>
    public class Behaviour
    {
        public bool Enabled { get; private set; }

        public virtual void Enable() => Enabled = true;

        public virtual void Disable() => Enabled = false;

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

        public ActionBehaviour()
        {
        }

        public ActionBehaviour(Action? onEnable, Action? onDisable, Action? onUpdate)
        {
            this.onEnable = onEnable;
            this.onDisable = onDisable;
            this.onUpdate = onUpdate;
        }

        public Action? OnEnable
        {
            get => onEnable;
            set => onEnable = value;
        }

        public Action? OnDisable
        {
            get => onDisable;
            set => onDisable = value;
        }

        public Action? OnUpdate
        {
            get => onUpdate;
            set => onUpdate = value;
        }

        public override void Enable()
        {
            // The flag changes first, so the callback already reads Enabled as true.
            base.Enable();
            onEnable?.Invoke();
        }

        public override void Disable()
        {
            base.Disable();
            onDisable?.Invoke();
        }

        /// <summary>
        /// The field is read on each step, so a callback replaced meanwhile runs from the next one.
        /// </summary>
        public override void Update() => onUpdate?.Invoke();
    }
}
