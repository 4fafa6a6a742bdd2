-- Players sign in with a display name; only a hash of each bearer token is kept.
CREATE TABLE players (
    id            uuid PRIMARY KEY,
    display_name  text NOT NULL,
    created_at    timestamptz NOT NULL
);

CREATE TABLE tokens (
    token_hash    bytea PRIMARY KEY,
    player_id     uuid NOT NULL REFERENCES players(id) ON DELETE CASCADE,
    created_at    timestamptz NOT NULL,
    revoked_at    timestamptz
);
CREATE INDEX tokens_player ON tokens(player_id);

-- Every accepted report, once: the client's report id makes a retried report a no-op.
CREATE TABLE score_reports (
    player_id     uuid NOT NULL REFERENCES players(id) ON DELETE CASCADE,
    report_id     uuid NOT NULL,
    leaderboard   text NOT NULL,
    score         bigint NOT NULL CHECK (score >= 0),
    reported_at   timestamptz NOT NULL,
    PRIMARY KEY (player_id, report_id)
);

-- Each player's best per board and period ('all' starts at the epoch, 'week' on Monday, 'day' at
-- midnight UTC), kept up to date on every report, so a board is read from one index.
CREATE TABLE best_scores (
    leaderboard   text NOT NULL,
    span          text NOT NULL CHECK (span IN ('day', 'week', 'all')),
    period_start  date NOT NULL,
    player_id     uuid NOT NULL REFERENCES players(id) ON DELETE CASCADE,
    score         bigint NOT NULL,
    achieved_at   timestamptz NOT NULL,
    PRIMARY KEY (leaderboard, span, period_start, player_id)
);
-- Ranks: higher score first, then the earlier achiever, then the id for a total order.
CREATE INDEX best_scores_rank ON best_scores (leaderboard, span, period_start, score DESC, achieved_at, player_id);

CREATE TABLE saved_games (
    player_id       uuid NOT NULL REFERENCES players(id) ON DELETE CASCADE,
    name            text NOT NULL,
    version         bigint NOT NULL,
    played_seconds  bigint NOT NULL CHECK (played_seconds >= 0),
    modified_at     timestamptz NOT NULL,
    data            bytea NOT NULL,
    PRIMARY KEY (player_id, name)
);
