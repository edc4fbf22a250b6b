-- Games, their players with their best standing, the scores they posted, cloud saves and ratings.
-- {{IDENTITY}} is the auto-numbered key of the database in use; every time is Unix milliseconds UTC.
CREATE TABLE games (
    game_id TEXT PRIMARY KEY,
    name TEXT NOT NULL,
    created_at BIGINT NOT NULL
);

CREATE TABLE players (
    id {{IDENTITY}},
    game_id TEXT NOT NULL REFERENCES games (game_id),
    client_id TEXT NOT NULL,
    secret_hash TEXT NOT NULL,
    name TEXT NOT NULL DEFAULT '',
    facebook_id TEXT,
    is_test INTEGER NOT NULL DEFAULT 0,
    registered_at BIGINT NOT NULL,
    on_board INTEGER NOT NULL DEFAULT 0,
    best_income DOUBLE PRECISION NOT NULL DEFAULT 0,
    best_floors INTEGER NOT NULL DEFAULT 0,
    board_bucket INTEGER NOT NULL DEFAULT 0,
    earned_base DOUBLE PRECISION,
    earned_base_at BIGINT,
    earned_last DOUBLE PRECISION,
    scored_at BIGINT
);

CREATE UNIQUE INDEX players_client ON players (game_id, client_id);

-- The board reads its top straight off this index, and a rank counts the entries above one.
CREATE INDEX players_board ON players (game_id, is_test, best_income DESC, best_floors DESC, id) WHERE on_board = 1;

-- How many players of the board have their best income in each bucket (a quarter of a doubling):
-- a rank is the players of the buckets above plus the few ahead within one's own bucket.
CREATE TABLE board_buckets (
    game_id TEXT NOT NULL,
    is_test INTEGER NOT NULL,
    bucket INTEGER NOT NULL,
    players BIGINT NOT NULL,
    PRIMARY KEY (game_id, is_test, bucket)
);

CREATE TABLE scores (
    id {{IDENTITY}},
    player_id BIGINT NOT NULL,
    level INTEGER NOT NULL,
    score BIGINT NOT NULL,
    stars INTEGER NOT NULL,
    income DOUBLE PRECISION NOT NULL,
    floors INTEGER NOT NULL,
    earned DOUBLE PRECISION,
    posted_at BIGINT NOT NULL
);

CREATE INDEX scores_player ON scores (player_id, posted_at);

CREATE TABLE saves (
    player_id BIGINT PRIMARY KEY,
    save_text TEXT NOT NULL,
    saved_at TEXT NOT NULL,
    received_at BIGINT NOT NULL,
    floors INTEGER NOT NULL,
    total_earned DOUBLE PRECISION NOT NULL
);

CREATE TABLE ratings (
    id {{IDENTITY}},
    player_id BIGINT,
    stars INTEGER NOT NULL,
    text TEXT NOT NULL,
    source TEXT,
    created_at BIGINT NOT NULL
);
